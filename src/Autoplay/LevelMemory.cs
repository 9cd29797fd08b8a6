namespace TowerRunner.Autoplay;

/// <summary>
/// Where a casual player lost on one level, over the tries of one sequence (from the first try until the
/// level is won): the grid row of what ended the run, what it was, and each way past it that failed there.
/// The next try changes its plan at each such place (<see cref="CasualPilot"/>). It holds only what a
/// player could have seen of a loss: the place, the thing and where the runner was.
/// </summary>
public sealed class LevelMemory
{
    /// <summary>One place of losses: its row, its cause, and the ways past it tried there that failed.</summary>
    public sealed class Place
    {
        public int Row { get; init; }
        public LossCause Cause { get; init; }
        /// <summary>Tries lost here.</summary>
        public int Losses { get; internal set; }
        /// <summary>The ways past tried here that lost (a lane or a rail side, see <see cref="CasualPilot"/>).</summary>
        public List<int> Failed { get; } = new();
        /// <summary>Moves made from further off here: after every way past has failed once, each round starts earlier.</summary>
        public int Rounds { get; internal set; }
    }

    /// <summary>Rows apart that still count as the same place (a spinner's bar reaches half a row either way).</summary>
    public const int SameRows = 1;

    private readonly List<Place> _places = new();

    public IReadOnlyList<Place> Places => _places;

    /// <summary>Tries lost in this sequence.</summary>
    public int Losses { get; private set; }

    /// <summary>Records a loss at <paramref name="row"/> to <paramref name="cause"/>, the way past being <paramref name="way"/>.</summary>
    public Place Lost(int row, LossCause cause, int way)
    {
        Losses++;
        Place? place = null;
        foreach (var p in _places)
            if (p.Cause == cause && Math.Abs(p.Row - row) <= SameRows) { place = p; break; }
        if (place == null)
        {
            place = new Place { Row = row, Cause = cause };
            _places.Add(place);
        }
        place.Losses++;
        if (!place.Failed.Contains(way)) place.Failed.Add(way);
        return place;
    }

    /// <summary>Every way past <paramref name="place"/> has failed: a new round, from further off, starting with any but the last one.</summary>
    internal static void NextRound(Place place, int lastWay)
    {
        place.Failed.Clear();
        place.Failed.Add(lastWay);
        place.Rounds++;
    }
}
