/*
 * Chooses how a label's text lines up.
 */
namespace TowerRunner.Engine.UI;

/// <summary>
/// The zero value is Left, though labels start at Center.
/// </summary>
public enum TextAlign { Left, Center, Right }
