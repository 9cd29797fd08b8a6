/*
 * Names the screen edge where the ad service's banner strip sits.
 */
namespace TowerRunner.Engine.Platform;

public enum BannerPosition { Top, Bottom }
