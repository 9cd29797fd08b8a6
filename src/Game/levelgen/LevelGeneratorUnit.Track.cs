using TowerRunner.Engine.Core;

namespace TowerRunner.Game.LevelGen;

// Track assembly: straight pieces joined into one grid, alternating turns, the finish line at the end.
public partial class LevelGeneratorUnit
{
    /// <summary>Lays one straight piece after the last one (a turn follows every turnThreshold pieces).</summary>
    internal void LayStraightPiece()
    {
        var piece = Runtime.Spawn(tracks[(int)TrackType.Straight]);
        var tu = piece.GetComponent<TrackUnit>()!;
        lr = lr + tu.points;
        var from = currentTracklength == 0 ? trackOrigin : lastTU!.spawn;
        piece.Node.Position = from.Position;
        piece.Node.Forward = from.Forward;
        lastTU = tu;
        LaidPieces.Add(tu);
        currentTracklength++;
        turnLooper++;
        if (turnLooper >= dc.turnThreshold) AddTurn();
    }

    /// <summary>
    /// A turn away from the start heading goes to a random side; the next one always turns back, so the
    /// heading never strays more than one corner from the start heading.
    /// </summary>
    internal void AddTurn()
    {
        int entry, step;
        switch (lc.trackMode)
        {
            case 0:
                if (Random.Range(0, 2) == 1) { entry = (int)TrackType.LeftTurn; step = -1; }
                else { entry = (int)TrackType.RightTurn; step = 1; }
                break;
            case -1:
                entry = (int)TrackType.RightTurn; step = 1;
                break;
            case 1:
                entry = (int)TrackType.LeftTurn; step = -1;
                break;
            default:
                turnLooper = 0;
                return;
        }
        var piece = Runtime.Spawn(tracks[entry]);
        piece.Node.Position = lastTU!.spawn.Position;
        piece.Node.Forward = lastTU.spawn.Forward;
        lastTU = piece.GetComponent<TrackUnit>()!;
        LaidPieces.Add(lastTU);
        lc.trackMode += step;
        turnLooper = 0;
    }

    /// <summary>Moves the finish line to the end of the last piece and prepares the pattern pass.</summary>
    internal void PlaceFinishLine()
    {
        finishLine.Node.Position = lastTU!.spawn.Position;
        finishLine.Node.Forward = lastTU.spawn.Forward;
        rowIndex = dc.initialMute;
        var left = new List<StackColor> { StackColor.Green, StackColor.Blue, StackColor.Yellow };
        colorOrder = new List<StackColor>(3);
        for (int k = 0; k < 3; k++)
        {
            int i = Random.Range(0, left.Count);
            colorOrder.Add(left[i]);
            left.RemoveAt(i);
        }
        // The scene's pieces give at least 4 rows (a quarter of 0 would divide by zero in the gate check),
        // and dc.initialMute stays below the last row; neither is tested here.
        colorSwitchThreshold = lr.rows.Count / 4;
    }
}
