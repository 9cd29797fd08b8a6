namespace TowerRunner.Game.Presentation;

/// <summary>What a popup tells: news, a success or a failure; each has its look and its sound.</summary>
public enum PopupKind { Info, Success, Failure }
