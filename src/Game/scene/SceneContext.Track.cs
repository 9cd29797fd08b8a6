using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Scene;

// Slots of the track part (generator, pieces, scenery).
public sealed partial class SceneContext
{
    // ---- made by the track part ----

    /// <summary>The level generator.</summary>
    public LevelGeneratorUnit? Generator { get; set; }
    /// <summary>Where the first piece starts, facing the start heading (+Z).</summary>
    public Node? TrackOrigin { get; set; }
    /// <summary>The finish line object: the generator moves it to the end of the track once the strip is built.</summary>
    public GameObject? FinishLine { get; set; }
    /// <summary>The volume tagged "visionZone" that travels with the runner.</summary>
    public GameObject? VisionZone { get; set; }
    /// <summary>The water block that follows the runner.</summary>
    public WaterCycleUnit? Water { get; set; }

    // ---- filled by the player part, read by the track part in Later ----

    public ObjectTemplate? NormalStack { get; set; }
    public ObjectTemplate? FatStack { get; set; }
    public ObjectTemplate? ColorSwitcher { get; set; }
    public ObjectTemplate? Coin { get; set; }
    public ObjectTemplate? Ramp { get; set; }
    /// <summary>The fever pickup that straight pieces' pickup spots put on the track.</summary>
    public ObjectTemplate? FeverPickup { get; set; }
    public List<ObjectTemplate> SingleObstacles { get; } = new();
    public List<ObjectTemplate> DynamicObstacles { get; } = new();
    /// <summary>The finish strip builder (the player part's, riding on the finish piece).</summary>
    public FinishTrackUnit? FinishTrack { get; set; }

    // ---- filled by the screens part, read by the track part in Later ----

    /// <summary>The loading screen's marker; the generator shows its object while building.</summary>
    public LoaderUnit? Loader { get; set; }
    /// <summary>Stage texts ("3/10" and "3") that the level controller writes.</summary>
    public Label? CurrentLevelTxt { get; set; }
    public Label? CurrentLevelTxt2 { get; set; }
    /// <summary>The fever-start video offer on the start screen.</summary>
    public GameObject? AdFever { get; set; }
    /// <summary>The double-score offer and the two doubled-score marks of the results screen.</summary>
    public GameObject? AdDoubleScore { get; set; }
    public GameObject? X2Vier { get; set; }
    public GameObject? X2Vier2 { get; set; }
}
