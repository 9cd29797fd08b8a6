namespace TowerRunner.Game.Scene.Player;

/// <summary>
/// The player part's materials, sound sets and templates, made before the track: the generator is stocked with
/// the templates, and the runner and its finish are built from the same materials and sounds.
/// </summary>
internal sealed record PlayerStock(PlayerMaterials Materials, PlayerSounds Sounds, PlayerTemplates Templates);
