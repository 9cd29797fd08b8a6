/*
 * Lists three ways to fill; Horizontal, being zero, is the default value.
 */
namespace TowerRunner.Engine.UI;

public enum FillMethod { Horizontal, Vertical, Radial }
