using System.Collections;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.Timing;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.LevelGen;

/// <summary>
/// Builds the level when the scene loads, one unit of work per frame behind the loading screen: track
/// pieces and turns, the finish line, stack patterns with colour gates, obstacles, then ramps. Split by
/// phase: this file holds the load step, the routine and the grid placement; the track assembly, the
/// pattern pass and the obstacle and ramp passes have their own files.
/// </summary>
public partial class LevelGeneratorUnit : Behaviour
{
    public static LevelGeneratorUnit instance = null!;

    // ---- level numbers and difficulty ----
    /// <summary>The stored level number, read at load.</summary>
    public int currentLevel;
    /// <summary>Steepness of the difficulty curve.</summary>
    public float normalizer;
    public DifficultyConfig dc = new();
    public DifficultyConfig ldc = new();
    public DifficultyConfig hdc = new();
    /// <summary>Chance that the fever-start offer is shown in this level.</summary>
    public float adFeverChance;
    public GameObject adFever = null!;
    /// <summary>Stages per world; at least 1.</summary>
    public int levelsInWorld;
    public int stageLevelCache;
    public int worldLevelCache;
    public int difficultyCache;

    // ---- scene references and templates ----
    public LoaderUnit lu = null!;
    public Label currentLevelTxt = null!, currentLevelTxt2 = null!;
    /// <summary>Rows covered by one ramp.</summary>
    public int rampLength;
    /// <summary>The level's grid; grows by every straight piece laid.</summary>
    public LevelRefs lr = new();
    public Node trackOrigin = null!;
    public List<ObjectTemplate> singleObstacles = new();
    public List<ObjectTemplate> dynamicObstacles = new();
    /// <summary>Straight, left turn, right turn (in <see cref="TrackType"/> order).</summary>
    public List<ObjectTemplate> tracks = new();
    public ObjectTemplate normalStack = null!, fatStack = null!;
    public ObjectTemplate colorSwitcher = null!;
    public FinishTrackUnit ftu = null!;
    public GameObject finishLine = null!;
    public ObjectTemplate coin = null!;
    public ObjectTemplate ramp = null!;
    public GameObject adDoubleScore = null!, x2Vier = null!, x2Vier2 = null!;
    /// <summary>Extra coins per row index.</summary>
    public float coinScalar;
    /// <summary>Vertical spacing of coins, in metres.</summary>
    public float coinDistance;

    // ---- working state of the build (kept after it for tests and tools) ----
    internal LevelCache lc = new();
    internal int finalTrackLength;
    internal int currentTracklength;
    internal int turnLooper;
    internal TrackUnit? lastTU;
    internal int prevMod;
    internal int rowIndex;
    internal List<StackColor> colorOrder = new();
    internal int colorSwitchThreshold;

    /// <summary>The running build, or the finished one.</summary>
    internal Routine? BuildRoutine { get; private set; }
    /// <summary>Every track piece laid, in order (straight and turn).</summary>
    internal List<TrackUnit> LaidPieces { get; } = new();

    // The generator's own stream, from the layout seed (the run's, unless a level code chose another) and the
    // level number: a level comes out the same whether it was reached by playing the ones before it or started
    // directly, and effects never shift it.
    private GameRandom? _layoutRandom;
    protected new GameRandom Random => _layoutRandom ??= GameRandom.Stream(LayoutSeed.Of(Runtime), RandomStream.Level, currentLevel);

    // The looks the laid objects pick as they start come from the level too, in a stream of their own, so the
    // loading animation and effects never change them and they never shift the layout's draws. A piece's
    // variant says where a fever pickup may stand: that is layout, not decoration.
    private GameRandom? _looksRandom;
    internal GameRandom LooksRandom => _looksRandom ??= GameRandom.Stream(LayoutSeed.Of(Runtime), RandomStream.LevelLooks, currentLevel);

    /// <summary>The layout being built (its seed and level), read at load: what a level code names.</summary>
    public LevelCode Layout => new(LayoutSeed.Of(Runtime), currentLevel);

    /// <summary>
    /// The stream a laid object of <paramref name="runtime"/> draws its look from: the level's, or the effects
    /// stream where no generator runs (a test rig).
    /// </summary>
    internal static GameRandom LooksRandomOf(Runtime runtime) =>
        instance.Alive() && instance.Runtime == runtime ? instance.LooksRandom : runtime.EffectsRandom;

    /// <summary>Index of the grid's last row, which every pass treats as outside the grid.</summary>
    internal int LastRow => lr.rows.Count - 1;

    /// <summary>Created: publish the generator; the build runs one step per frame, so let frames come fast.</summary>
    protected override void Awake()
    {
        Time.TargetFrameRate = 300;
        instance = this;
    }

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref instance, this);

    /// <summary>Before the first frame: level numbers, menu texts, difficulty, the build, the fever offer.</summary>
    protected override void Start()
    {
        currentLevel = StoredProgress.CurrentLevel.Read(Runtime.Store);
        int seed = LayoutSeed.Of(Runtime);
        _layoutRandom = GameRandom.Stream(seed, RandomStream.Level, currentLevel);
        _looksRandom = GameRandom.Stream(seed, RandomStream.LevelLooks, currentLevel);
        WorkOutLevelNumbers();
        // The menu texts read the caches, so they must be set first.
        if (LevelUnit.instance.Alive()) LevelUnit.instance.UpdateUI();
        dc.SetDC(ldc, hdc, difficultyCache, normalizer);
        GenerateLevel();
        float r = Random.Value;
        if (adFever != null) adFever.SetActive(r < adFeverChance);
    }

    /// <summary>World, stage within the world and difficulty from <see cref="currentLevel"/>.</summary>
    internal void WorkOutLevelNumbers()
    {
        int w = (currentLevel - 1) / levelsInWorld;
        stageLevelCache = currentLevel - w * levelsInWorld;
        worldLevelCache = w + 1;
        difficultyCache = stageLevelCache + w;
    }

    /// <summary>Starts the build routine on this generator.</summary>
    public void GenerateLevel() => BuildRoutine = StartRoutine(GenerateLevelCor());

    /// <summary>The whole build, one piece, pattern step or candidate row per frame.</summary>
    public IEnumerator GenerateLevelCor()
    {
        // 1. Set-up.
        SetUpBuild();

        // 2. Straight pieces (and their turns), one per frame.
        while (true)
        {
            LayStraightPiece();
            if (currentTracklength >= finalTrackLength) break;
            yield return null;
        }
        // The finish strip is built under the finish line before the line moves to the end.
        if (ftu.Alive()) yield return StartRoutine(ftu.UpdateMaxBonusCor());

        // 4. Finish line and pattern set-up, then 5. the pattern pass in the same frame.
        PlaceFinishLine();
        while (PatternStep()) yield return null;

        // 6. Obstacles, starting in the frame the patterns ended.
        StartObstaclePass();
        while (ObstacleStep()) yield return null;

        // 7. Ramps, starting in the frame the obstacles ended.
        StartRampPass();
        while (RampStep()) yield return null;
        yield return Wait.Seconds(0.2f);

        // 8. End.
        FinishBuild();
    }

    internal void SetUpBuild()
    {
        lc = new LevelCache();
        lc.StoreColor(0, StackColor.Red);
        finalTrackLength = dc.trackLength;
        currentTracklength = 0;
        turnLooper = 0;
        lastTU = null;
        LaidPieces.Clear();
        if (lu.Alive()) lu.GameObject.SetActive(true);
        prevMod = 0;
    }

    internal void FinishBuild()
    {
        if (lu.Alive()) lu.GameObject.SetActive(false);
        // What the run changes (see-through copies, repainted blocks, pop-ups) finds room made now.
        RenderRegistry.For(Runtime).MakeRoom();
        StartRoutine(CollectOnTheStartScreen());
        var level = LevelUnit.instance;
        if (level.Alive() && level.playUI != null) level.playUI.SetActive(true);
        if (PlayerUnit.instance.Alive()) PlayerUnit.instance.SetColor(StackColor.Red);
    }

    /// <summary>
    /// The build's garbage and the last level's scene are collected in the first frame of the start screen,
    /// which stands still: the level plays, and the next one builds (2–3 MB over many frames), on a fresh
    /// budget, so the collector has no cause to stop a running or a build frame. (Holding the collector off
    /// through each build instead kept about 4 MB more memory with every level.)
    /// </summary>
    private IEnumerator CollectOnTheStartScreen()
    {
        yield return null;
        Runtime.CollectNow();
    }

    /// <summary>
    /// Puts <paramref name="g"/> on a grid point and records it there. Nothing goes on the last row or past
    /// it; a point taken by a ramp passes the object on along its lane to the first free row. With
    /// <paramref name="isReplace"/> the point's contents are destroyed first; with no object, that is all.
    /// </summary>
    public void PlaceObject(GameObject? g, int rowIndex, int pointIndex, bool isImmovable, bool isReplace, StackColor colorCache)
    {
        while (true)
        {
            if (rowIndex >= lr.rows.Count - 1) return;
            var point = lr.rows[rowIndex].points[pointIndex];
            if (point.immovable)
            {
                rowIndex++;
                continue;
            }
            if (isReplace) point.DestroyIt();
            if (g == null) return;
            g.Node.Position = point.spawn.Position;
            g.Node.Forward = point.spawn.Forward;
            point.items.Add(g);
            point.colorCache = colorCache;
            point.immovable = isImmovable;
            return;
        }
    }

    /// <summary>Moves <paramref name="g"/> to a grid point without recording it there (colour gates).</summary>
    public void PositionObject(GameObject g, int rowIndex, int pointIndex)
    {
        var spawn = lr.rows[rowIndex].points[pointIndex].spawn;
        g.Node.Position = spawn.Position;
        g.Node.Forward = spawn.Forward;
    }

    internal PointRefs Point(int row, int lane) => lr.rows[row].points[lane];
}
