/*
 * Plays one seeded level build twice, once in Model and once in the real LevelGeneratorUnit inside
 * a headless host, and compares the two. Model.Load is an iterator whose yields stand for frames;
 * the main test runs it to its end first, keeping a progress line per frame, then steps the host
 * and checks each line. The finished pieces, histories and grids are compared afterwards as lists
 * and text. Both sides must be given the same seed, config, fever chance and constants, since one
 * draw more or less shifts what follows. A second test makes sure the chosen configs and seeds
 * reach the kinds of placement that matter.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.LevelGen;

/// <summary>
/// A level must come out the same for the same seed on every build of the game, so the generator's
/// random draws have a fixed order. These tests replay the whole build, draw by draw, in a plain model
/// of the grid driven by its own random source with the same seed, and compare the result with what the
/// real generator laid, frame by frame.
/// </summary>
public class SeededBuildTests
{
    /// <summary>
    /// Used by both sides: the Straight template gets this many rows, and the model adds as many to
    /// its grid for each "S".
    /// </summary>
    private const int RowsPerPiece = 5;
    private const float RowPitch = 4f;
    private const int RampLength = 3;
    private const float CoinScalar = 0.3f;
    /// <summary>
    /// StripTiles follows from this step: (5 - 1) / 0.5 + 1 = 9. Change one and the other has to
    /// change too, or the frame count of the model is off.
    /// </summary>
    private const float BonusInc = 0.5f;
    /// <summary>Tiles of the bonus strip for the stored highest bonus's default of 5: 1, 1.5 … 5.</summary>
    private const int StripTiles = 9;

    // ---- a small track: five rows a piece, square corners ----

    private static Node Marker(Runtime rt, Node parent, Vector3 at)
    {
        var n = rt.CreateObject("Marker", parent).Node;
        n.LocalPosition = at;
        return n;
    }

    /// <summary>
    /// The exit marker sits at 5 * 4 = 20 along Z, and the rows lie at 2, 6, 10, 14 and 18, with
    /// lanes at -1.8, 0 and 1.8. The template's name matters, because the laid pieces are compared
    /// by name.
    /// </summary>
    private static readonly ObjectTemplate Straight = new("S", rt =>
    {
        var root = rt.CreateObject("S");
        var tu = root.AddComponent<TrackUnit>();
        tu.spawn = Marker(rt, root.Node, new Vector3(0f, 0f, RowsPerPiece * RowPitch));
        for (int r = 0; r < RowsPerPiece; r++)
        {
            var row = new RowRefs();
            for (int lane = 0; lane < 3; lane++)
                row.points.Add(new PointRefs { spawn = Marker(rt, root.Node, new Vector3((lane - 1) * 1.8f, 0f, RowPitch * r + 2f)) });
            tu.points.rows.Add(row);
        }
        return root;
    });

    /// <summary>
    /// A turn has no rows, so the model adds a piece for it but nothing to the grid. Its exit is
    /// shifted to the given side and faces that way, -1 being left and 1 right.
    /// </summary>
    private static ObjectTemplate Turn(string name, float side) => new(name, rt =>
    {
        var root = rt.CreateObject(name);
        var tu = root.AddComponent<TrackUnit>();
        tu.spawn = Marker(rt, root.Node, new Vector3(side * 3f, 0f, 3f));
        tu.spawn.LocalRotation = Mathx.LookRotation(new Vector3(side, 0f, 0f));
        return root;
    });

    /// <summary>
    /// The name "Tile" is what RealProgress counts, as the strip's tiles are not on the grid.
    /// </summary>
    private static readonly ObjectTemplate Tile = new("Tile", rt =>
    {
        var root = rt.CreateObject("Tile");
        var bu = root.AddComponent<BonusUnit>();
        bu.parent = root.Node;
        bu.root = root.Node;
        bu.spawn = Marker(rt, root.Node, new Vector3(0f, 0f, 2f));
        return root;
    });

    private static HeadlessHost Host(int seed, DifficultyConfig d, float adFeverChance)
    {
        TrackFixture.ResetSingletons();
        return new HeadlessHost(rt => rt.RegisterScene(0, r =>
        {
            var gen = r.CreateObject("Generator").AddComponent<LevelGeneratorUnit>();
            // Both configs are filled from the same d, so the generator has the model's numbers in
            // each of them.
            gen.ldc = d.Clone();
            gen.hdc = d.Clone();
            gen.normalizer = 5f;
            gen.levelsInWorld = 10;
            gen.adFeverChance = adFeverChance;
            gen.adFever = r.CreateObject("Offer");
            gen.lu = r.CreateObject("Loading").AddComponent<LoaderUnit>();
            gen.rampLength = RampLength;
            gen.coinScalar = CoinScalar;
            gen.coinDistance = 1f;
            gen.trackOrigin = r.CreateObject("Origin").Node;
            gen.finishLine = r.CreateObject("Finish");
            gen.tracks = [Straight, Turn("L", -1f), Turn("R", 1f)];
            gen.normalStack = TrackFixture.Block;
            gen.fatStack = TrackFixture.FatBlock;
            gen.colorSwitcher = TrackFixture.Gate;
            gen.coin = TrackFixture.Coin;
            gen.ramp = TrackFixture.Ramp;
            gen.singleObstacles = [TrackFixture.Blocker];
            // The order counts: index 0 is the spinner and index 1 the blocker, which is how the
            // model reads its draw in ObstacleStep.
            gen.dynamicObstacles = [TrackFixture.Spinner, TrackFixture.Blocker];
            var strip = r.CreateObject("Strip").AddComponent<FinishTrackUnit>();
            strip.root = strip.Node;
            strip.bonusSpawn = Tile;
            strip.firstSpawn = strip.Node;
            strip.finalBonus = r.CreateObject("FinalBonus");
            strip.bonusInc = BonusInc;
            gen.ftu = strip;
        }), new RuntimeOptions { RethrowErrors = true, Seed = seed });
    }

    // ---- the build as the rules read, on a plain grid ----

    private sealed class ModelPoint
    {
        /// <summary>
        /// Starts as Red, so a point nothing was laid on still counts as red when ObstacleStep
        /// compares colours.
        /// </summary>
        public StackColor cache = StackColor.Red;
        public bool immovable;
        /// <summary>
        /// Names in the order they were laid; coins go in before their block, so the last entry
        /// tells whether block colours are printed.
        /// </summary>
        public readonly List<string> alive = new();
        public StackColor blockColor, blockParent;
    }

    /// <summary>
    /// Good for a single replay: Load uses up the random stream and leaves its results in the
    /// public fields, which are complete only when the iterator has ended.
    /// </summary>
    private sealed class Model(int seed, DifficultyConfig dc)
    {
        // The generator's stream: the run's seed and the level number (1, the store's default).
        private readonly GameRandom _rnd = GameRandom.Stream(seed, RandomStream.Level, 1);
        public readonly List<string> pieces = new();
        public readonly List<ModelPoint[]> grid = new();
        private readonly List<int> _segment = new(); // turns laid before each row's piece
        /// <summary>
        /// Runs in parallel with colorHistory: entry i is the row from which colour i holds. The
        /// first entry is row 0 with Red, and each further one is a gate.
        /// </summary>
        public readonly List<int> indexHistory = new();
        public readonly List<StackColor> colorHistory = new();
        public readonly List<StackColor> rampColors = new();
        public List<StackColor> colorOrder = new();
        public bool feverShown;
        public int tiles;
        /// <summary>
        /// _trackMode is 0 on the starting heading, -1 after a left turn and 1 after a right one.
        /// _prevMod is the row's place within its quarter after the previous pattern step.
        /// </summary>
        private int _trackMode, _turns, _rowIndex, _prevMod, _quarter;

        private int Last => grid.Count - 1;

        /// <summary>
        /// Takes the last entry at or before the row, relying on indexHistory being in rising
        /// order. With entries 0 = Red and 13 = Green, row 12 is Red and row 13 already Green.
        /// </summary>
        private StackColor GetColor(int row)
        {
            if (indexHistory[0] > row) return StackColor.Red;
            var c = colorHistory[0];
            for (int i = 0; i < indexHistory.Count && indexHistory[i] <= row; i++) c = colorHistory[i];
            return c;
        }

        /// <summary>Load step: the build routine's first step runs when it starts, then the fever draw.</summary>
        public IEnumerator Load(float adFeverChance)
        {
            var build = Build();
            bool more = build.MoveNext();
            // Taken between the build's first and second step. With a turnThreshold of 1 the first
            // piece's turn would draw before it; with 2 the first turn draws after it. Moving this
            // line could therefore change the level.
            feverShown = _rnd.Value < adFeverChance;
            while (more)
            {
                yield return null;
                more = build.MoveNext();
            }
        }

        private IEnumerator Build()
        {
            indexHistory.Add(0);
            colorHistory.Add(StackColor.Red);
            int laid = 0, looper = 0;
            while (true)
            {
                pieces.Add("S");
                for (int r = 0; r < RowsPerPiece; r++)
                {
                    grid.Add([new ModelPoint(), new ModelPoint(), new ModelPoint()]);
                    // Lets RampStep see a turn between two neighbouring rows, since turns have no
                    // rows of their own.
                    _segment.Add(_turns);
                }
                laid++;
                looper++;
                if (looper >= dc.turnThreshold)
                {
                    // Only a turn away from the starting heading costs a draw; the next one is
                    // forced to undo it. In Busy a turn follows pieces 2, 4, 6, 8 and 10, and the
                    // first, third and fifth of them draw.
                    if (_trackMode == 0)
                    {
                        if (_rnd.Range(0, 2) == 1) { pieces.Add("L"); _trackMode = -1; }
                        else { pieces.Add("R"); _trackMode = 1; }
                    }
                    else if (_trackMode == -1) { pieces.Add("R"); _trackMode = 0; }
                    else { pieces.Add("L"); _trackMode = 0; }
                    _turns++;
                    looper = 0;
                }
                // Checked after the turn, so the last straight piece can still be followed by one.
                // Leaving without a yield puts the first bonus tile in the same frame as the last
                // piece.
                if (laid >= dc.trackLength) break;
                yield return null;
            }

            // The bonus strip: a fresh tile a frame (its colour comes from the presentation stream, not the
            // level's). The build goes on in the frame in which the strip is done.
            for (int t = 0; t < StripTiles; t++)
            {
                tiles++;
                yield return null;
            }

            _rowIndex = dc.initialMute;
            var left = new List<StackColor> { StackColor.Green, StackColor.Blue, StackColor.Yellow };
            // Shuffles the three gate colours by drawing without putting back; Red is left out as
            // the starting colour. The third draw has one possible result but is made all the
            // same, to keep the order of calls.
            for (int k = 0; k < 3; k++)
            {
                int i = _rnd.Range(0, left.Count);
                colorOrder.Add(left[i]);
                left.RemoveAt(i);
            }
            // Whole-number division: Busy's 50 rows give 12, Straightaway's 70 give 17.
            _quarter = grid.Count / 4;

            while (PatternStep()) yield return null;

            // Runs in the same frame as the pattern step that returned false, because that step is
            // not followed by a yield. ObstacleStep draws a distance of its own before its first
            // candidate, so in Busy that candidate lies between 2 + 2 + 2 = 6 and 2 + 4 + 4 = 10.
            _rowIndex = dc.initialMute + _rnd.Range(dc.minObstacleDistance, dc.maxObstacleDistance);
            while (ObstacleStep()) yield return null;

            // Unlike the obstacle pass, this one tries the row drawn here without a further
            // distance draw, so Busy's first candidate is one of rows 3 to 6.
            _rowIndex = dc.initialMute + _rnd.Range(dc.minRampDistance, dc.maxRampDistance);
            while (RampStep()) yield return null;
        }

        /// <summary>
        /// Lays an item, or with a null name only clears the point. A locked point passes the item
        /// on to the next row of the same lane, and an item that reaches the last row is dropped.
        /// </summary>
        private void Place(string? what, int row, int lane, bool immovable, bool replace, StackColor cache,
            StackColor color = StackColor.None, StackColor parent = StackColor.None)
        {
            if (row >= Last) return;
            var p = grid[row][lane];
            if (p.immovable)
            {
                Place(what, row + 1, lane, immovable, replace, cache, color, parent);
                return;
            }
            if (replace) p.alive.Clear();
            // Returning here leaves the cache and the lock of a cleared point as they were, so an
            // emptied point still prints its earlier colour.
            if (what == null) return;
            p.alive.Add(what);
            p.cache = cache;
            p.immovable = immovable;
            p.blockColor = color;
            p.blockParent = parent;
        }

        private bool PatternStep()
        {
            // One draw picks the pattern against rising thresholds, so each chance is the gap to
            // the one before. In Busy 0.5 is past 0.25 and 0.45 but within 0.65, which makes a
            // straight chain.
            float r = _rnd.Value;
            if (r <= dc.chainChance)
            {
                var c = GetColor(_rowIndex);
                var lanes = new List<StackColor> { StackColor.Red, StackColor.Green, StackColor.Blue, StackColor.Yellow };
                lanes.Remove(c);
                // Drawn before the lane removal, though it is used after it; the order of the
                // draws is what is being tested.
                float e = _rnd.Value;
                lanes.RemoveAt(_rnd.Range(0, 3));
                // An easy chain goes from two wrong colours to one and then puts the current
                // colour in twice, giving two matching lanes of three. Otherwise it goes in once
                // beside the two wrong ones. The upper bounds 2 and 3 are the number of places to
                // insert into a list of one and of two.
                if (e <= dc.ezChainChance)
                {
                    lanes.RemoveAt(_rnd.Range(0, 2));
                    lanes.Insert(_rnd.Range(0, 2), c);
                    lanes.Insert(_rnd.Range(0, 3), c);
                }
                else lanes.Insert(_rnd.Range(0, 3), c);
                int n = _rnd.Range(dc.minChainLength, dc.maxChainLength);
                for (int k = 0; k < n && _rowIndex < Last; k++, _rowIndex++)
                    for (int lane = 0; lane < 3; lane++)
                        Place("Block", _rowIndex, lane, false, false, lanes[lane], lanes[lane], GetColor(_rowIndex));
                // Leaves a free row after a chain. If that reaches the last row the pass ends at
                // once, without the gate draw that the other patterns can still make there.
                _rowIndex++;
                if (_rowIndex >= Last) return false;
            }
            else if (r <= dc.zigZagChance)
            {
                int n = _rnd.Range(dc.minZigZagLength, dc.maxZigZagLength);
                // The lane stays put for one row when the direction flips, so each edge comes
                // twice: 0, 1, 2, 2, 1, 0, 0, 1.
                int lane = 0, dir = 1;
                for (int k = 0; k < n && _rowIndex < Last; k++, _rowIndex++)
                {
                    Good(_rowIndex, lane);
                    if (lane + dir is < 0 or > 2) dir = -dir;
                    else lane += dir;
                }
            }
            else if (r <= dc.str8ChainChance)
            {
                int n = _rnd.Range(dc.minStr8Length, dc.maxStr8Length);
                int lane = _rnd.Range(0, 3);
                for (int k = 0; k < n && _rowIndex < Last; k++, _rowIndex++) Good(_rowIndex, lane);
            }
            else if (r <= dc.chaosChance)
            {
                int n = _rnd.Range(dc.minChaosLength, dc.maxChaosLength);
                for (int k = 0; k < n && _rowIndex < Last; k++, _rowIndex++) Good(_rowIndex, _rnd.Range(0, 3));
            }
            else _rowIndex += _rnd.Range(dc.minEmptyLength, dc.maxEmptyLength);

            // A remainder smaller than the last one means a quarter was crossed. With quarters of
            // 12, going from row 10 to row 13 takes it from 10 to 1, and a gate is set at row 13.
            int m = _rowIndex % _quarter;
            bool goesOn = true;
            if (m < _prevMod && colorOrder.Count > 0 && _rowIndex <= Last)
            {
                int i = _rnd.Range(0, colorOrder.Count);
                indexHistory.Add(_rowIndex);
                colorHistory.Add(colorOrder[i]);
                // Each colour is used for one gate, so there are at most three. The gate then
                // keeps its row to itself, as the next pattern starts one further on.
                colorOrder.RemoveAt(i);
                _rowIndex++;
                goesOn = _rowIndex < Last;
            }
            _prevMod = m;
            return goesOn && _rowIndex < Last;
        }

        /// <summary>
        /// Draws in a fixed order: the block's kind, whether there are coins, and only then how
        /// many. At row 20 the count is 1 to 3 from Busy's range plus 0.3 * 20 = 6, so 7 to 9
        /// coins.
        /// </summary>
        private void Good(int row, int lane)
        {
            var c = GetColor(row);
            string kind = _rnd.Value < dc.fatStackChance ? "FatBlock" : "Block";
            if (_rnd.Value < dc.coinChance)
            {
                int count = _rnd.Range(dc.minCoinHeight, dc.maxCoinHeight) + Mathx.RoundToInt(CoinScalar * row);
                for (int k = 1; k <= count; k++) grid[row][lane].alive.Add("Coin");
            }
            Place(kind, row, lane, false, false, c, c, c);
        }

        /// <summary>
        /// Moves on by a drawn distance and then draws what to place. Past both thresholds nothing
        /// is laid, but the step still returns true and takes a frame.
        /// </summary>
        private bool ObstacleStep()
        {
            _rowIndex += _rnd.Range(dc.minObstacleDistance, dc.maxObstacleDistance);
            if (_rowIndex >= Last) return false;
            float r = _rnd.Value;
            if (r <= dc.singleObstacleChance)
            {
                int lane = _rnd.Range(0, 3);
                // If the same lane in the next row was last laid in the current colour, the
                // blocker moves one lane on, with lane 2 going round to 0. The new lane is not
                // compared again. Row + 1 exists because the row is below Last.
                if (grid[_rowIndex + 1][lane].cache == GetColor(_rowIndex)) lane = lane == 2 ? 0 : lane + 1;
                _rnd.Range(0, 1); // the template of a list of one
                Place("Blocker", _rowIndex, lane, false, true, StackColor.None);
            }
            else if (r <= dc.dynamicObstacleChance)
            {
                // Empties the whole row before the obstacle goes in the middle lane; the side
                // lanes keep their cached colours.
                for (int lane = 0; lane < 3; lane++) grid[_rowIndex][lane].alive.Clear();
                string kind = _rnd.Range(0, 2) == 0 ? "Spinner" : "Blocker";
                Place(kind, _rowIndex, 1, false, true, StackColor.None);
            }
            return true;
        }

        private bool RampStep()
        {
            int p = _rowIndex;
            bool accepted = true;
            for (int i = 1; i < RampLength; i++)
            {
                int row = p + i;
                if (row >= Last) break;
                // The rows after the first must not hold a gate or begin a new stretch after a
                // turn. In Busy the first turn lies between rows 9 and 10, so candidates 8 and 9
                // are refused and 10 is the next that can pass.
                if (grid[row][1].immovable || indexHistory.Contains(row) || _segment[row] != _segment[row - 1])
                {
                    accepted = false;
                    break;
                }
            }
            if (accepted)
            {
                int lane = _rnd.Range(0, 2) == 1 ? 2 : 0;
                // Clears all three lanes over the ramp's length first; only the ramp's own point
                // is locked afterwards.
                for (int j = 0; j < RampLength; j++)
                    for (int l = 0; l < 3; l++)
                        Place(null, p + j, l, true, true, StackColor.None);
                if (p < Last)
                {
                    Place("Ramp", p, lane, true, true, StackColor.None);
                    rampColors.Add(GetColor(p));
                }
                // The next candidate lies beyond this ramp's three rows. A refused candidate costs
                // no draw and moves on by a single row.
                _rowIndex = p + RampLength + _rnd.Range(dc.minRampDistance, dc.maxRampDistance);
            }
            else _rowIndex = p + 1;
            // The pass goes on only while the next candidate lies before the last gate. The test
            // comes after the step, so one candidate is tried in any case.
            return _rowIndex < indexHistory[^1];
        }

        /// <summary>
        /// Has to match RealGrid character for character. A locked ramp in row 6, left lane, reads
        /// "6.0:None![Ramp]|"; block colours are added only when the last item is a block.
        /// </summary>
        public string Grid()
        {
            var sb = new StringBuilder();
            for (int r = 0; r < grid.Count; r++)
            {
                for (int l = 0; l < 3; l++)
                {
                    var p = grid[r][l];
                    sb.Append($"{r}.{l}:{p.cache}{(p.immovable ? "!" : "")}[{string.Join(' ', p.alive)}]");
                    if (p.alive.Count > 0 && p.alive[^1] is "Block" or "FatBlock")
                        sb.Append($"{p.blockColor}/{p.blockParent}");
                    sb.Append('|');
                }
                sb.AppendLine();
            }
            return sb.ToString();
        }

        /// <summary>What has been laid so far: pieces, grid rows, items on the grid by kind, gates.</summary>
        public string Progress() => ProgressOf(pieces.Count, grid.Count, tiles,
            grid.SelectMany(row => row).SelectMany(p => p.alive), indexHistory.Count);
    }

    /// <summary>
    /// Used by both sides so that the wording cannot differ. The kinds are sorted by name, so the
    /// order in which items are found does not matter.
    /// </summary>
    private static string ProgressOf(int pieces, int rows, int tiles, IEnumerable<string> items, int history)
    {
        var counts = items.GroupBy(n => n).OrderBy(g => g.Key).Select(g => $"{g.Key}={g.Count()}");
        return $"pieces={pieces} rows={rows} tiles={tiles} {string.Join(' ', counts)} history={history}";
    }

    private static string RealGrid(LevelGeneratorUnit gen)
    {
        var sb = new StringBuilder();
        for (int r = 0; r < gen.lr.rows.Count; r++)
        {
            for (int l = 0; l < 3; l++)
            {
                var p = gen.Point(r, l);
                var alive = p.Alive();
                sb.Append($"{r}.{l}:{p.colorCache}{(p.immovable ? "!" : "")}[{string.Join(' ', alive.Select(g => g.Name))}]");
                // The RampUnit test keeps colours from being printed for ramps, as the model
                // prints them for blocks only.
                if (alive.Count > 0 && alive[^1].GetComponent<StackUnit>() is { } su && alive[^1].GetComponent<RampUnit>() == null)
                    sb.Append($"{su.color}/{su.parentColor}");
                sb.Append('|');
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }

    private static string RealProgress(Runtime rt, LevelGeneratorUnit gen) => ProgressOf(gen.LaidPieces.Count, gen.lr.rows.Count,
        rt.Objects.Count(g => g.IsAlive && g.Name == "Tile"),
        gen.lr.rows.SelectMany(r => r.points).SelectMany(p => p.Alive()).Select(g => g.Name), gen.lc.indexHistory.Count);

    private static string Kind(TrackUnit tu) => tu.GameObject.Name;

    /// <summary>Turns every other piece, all five patterns, coins and fat blocks, both obstacle kinds, ramps.</summary>
    private static DifficultyConfig Busy() => new()
    {
        initialMute = 2,
        trackLength = 10,
        turnThreshold = 2,
        fatStackChance = 0.3f,
        chainChance = 0.25f,
        ezChainChance = 0.5f,
        zigZagChance = 0.45f,
        str8ChainChance = 0.65f,
        chaosChance = 0.85f,
        minChainLength = 2,
        maxChainLength = 5,
        minZigZagLength = 3,
        maxZigZagLength = 9,
        minChaosLength = 2,
        maxChaosLength = 6,
        minEmptyLength = 1,
        maxEmptyLength = 4,
        minStr8Length = 2,
        maxStr8Length = 6,
        minObstacleDistance = 2,
        maxObstacleDistance = 5,
        singleObstacleChance = 0.4f,
        dynamicObstacleChance = 0.75f,
        minCoinHeight = 1,
        maxCoinHeight = 4,
        minRampDistance = 1,
        maxRampDistance = 5,
        coinChance = 0.4f,
    };

    /// <summary>A long straight run without turns, mostly scattered blocks, many ramps.</summary>
    private static DifficultyConfig Straightaway()
    {
        // Busy() makes a new config on each call, so the changes here do not reach the other
        // cases.
        var d = Busy();
        d.trackLength = 14;
        // More than the 14 pieces of the track, so no turn is ever due and the 70 rows form one
        // stretch.
        d.turnThreshold = 100;
        d.chainChance = 0.1f;
        d.zigZagChance = 0.2f;
        d.str8ChainChance = 0.3f;
        d.chaosChance = 0.95f;
        // With a distance of 0 to 2 rows, ramps can follow each other without a gap.
        d.minRampDistance = 0;
        d.maxRampDistance = 3;
        return d;
    }

    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        // The same configs and seeds are written out again in TheModel_CoversEveryKindOfPlacement;
        // keep the two in step, or that test no longer vouches for these cases.
        foreach (var config in new[] { "busy", "straightaway" })
            for (int seed = 1; seed <= 6; seed++) data.Add(config, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheBuild_DrawsItsRandomNumbersInTheRulesOrder_FrameByFrame(string config, int seed)
    {
        var d = config == "busy" ? Busy() : Straightaway();
        var model = new Model(seed, d);
        var load = model.Load(0.5f);
        // One line per yield of the model, so the list's length is also the number of frames the
        // host is stepped.
        var expected = new List<string>();
        while (load.MoveNext()) expected.Add(model.Progress());
        expected.Add(model.Progress()); // the frame in which the ramp pass ended

        using var host = Host(seed, d, 0.5f);
        var gen = LevelGeneratorUnit.instance;
        var loading = host.Runtime.FindByName("Loading")!;
        // One piece, pattern step or candidate per frame: the grid after each frame is the model's after each wait.
        for (int frame = 0; frame < expected.Count; frame++)
        {
            host.Step();
            Assert.True(loading.ActiveSelf, $"loading screen up in frame {frame + 1}");
            Assert.Equal(expected[frame], RealProgress(host.Runtime, gen));
        }

        Assert.Equal(model.feverShown, host.Runtime.FindByName("Offer")!.ActiveSelf);
        Assert.Equal(model.pieces, gen.LaidPieces.Select(Kind));
        Assert.Equal(model.indexHistory, gen.lc.indexHistory);
        Assert.Equal(model.colorHistory, gen.lc.colorHistory);
        Assert.Equal(model.colorOrder, gen.colorOrder);
        Assert.Equal(model.Grid(), RealGrid(gen));
        // Collected row by row, which is the order in which the model recorded its ramp colours.
        // OfType drops the nulls of items that are not ramps.
        var ramps = gen.lr.rows.SelectMany(r => r.points).SelectMany(p => p.Alive())
            .Select(g => g.GetComponent<RampUnit>()).OfType<RampUnit>().ToList();
        Assert.Equal(model.rampColors, ramps.Select(r => r.stackUnit[0].color));

        // Then 0.2 s of waiting behind the loading screen, and the build is over.
        host.Advance(0.2f - 2 * HeadlessHost.DefaultFrameTime);
        Assert.True(loading.ActiveSelf);
        Assert.True(gen.BuildRoutine!.IsRunning);
        host.Steps(3);
        Assert.False(loading.ActiveSelf);
        Assert.False(gen.BuildRoutine.IsRunning);
    }

    [Fact]
    public void TheModel_CoversEveryKindOfPlacement()
    {
        // Guards the test above: its cases must reach turns, gates, both obstacles, ramps, coins and fat blocks.
        var seen = new HashSet<string>();
        foreach (var d in new[] { Busy(), Straightaway() })
            for (int seed = 1; seed <= 6; seed++)
            {
                var model = new Model(seed, d);
                var load = model.Load(0.5f);
                while (load.MoveNext()) { }
                seen.UnionWith(model.pieces);
                seen.UnionWith(model.grid.SelectMany(r => r).SelectMany(p => p.alive));
                // Four entries are the starting colour and three gates.
                if (model.indexHistory.Count == 4) seen.Add("three gates");
            }
        // The first set is the required one: each of its names must have been seen in at least one
        // case, and further names do no harm.
        Assert.Superset(new HashSet<string> { "S", "L", "R", "Block", "FatBlock", "Coin", "Blocker", "Spinner", "Ramp", "three gates" }, seen);
    }
}
