namespace TowerRunner.Engine.Platform;

/// <summary>Banner sizes the ad service knows; the game uses the standard one.</summary>
public enum BannerSize { Banner, Large, Rectangle, Smart }
