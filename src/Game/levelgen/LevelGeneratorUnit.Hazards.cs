using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.LevelGen;

// Obstacles and ramps: the last two passes, one candidate row per frame.
public partial class LevelGeneratorUnit
{
    /// <summary>The first obstacle candidate lies two random distances after initialMute.</summary>
    internal void StartObstaclePass() =>
        rowIndex = dc.initialMute + Random.Range(dc.minObstacleDistance, dc.maxObstacleDistance);

    /// <summary>One obstacle candidate; false once the candidates have reached the last row.</summary>
    internal bool ObstacleStep()
    {
        rowIndex += Random.Range(dc.minObstacleDistance, dc.maxObstacleDistance);
        if (rowIndex >= LastRow) return false;

        float r = Random.Value;
        if (r <= dc.singleObstacleChance)
        {
            int lane = SingleObstacleLane(rowIndex, Random.Range(0, 3));
            var g = Runtime.Spawn(singleObstacles[Random.Range(0, singleObstacles.Count)]);
            PlaceObject(g, rowIndex, lane, false, true, StackColor.None);
        }
        else if (r <= dc.dynamicObstacleChance)
        {
            for (int lane = 0; lane < 3; lane++) Point(rowIndex, lane).DestroyIt();
            var g = Runtime.Spawn(dynamicObstacles[Random.Range(0, dynamicObstacles.Count)]);
            PlaceObject(g, rowIndex, 1, false, true, StackColor.None);
        }
        return true;
    }

    /// <summary>
    /// A single obstacle never stands right before a good block on its lane: it moves one lane over
    /// (2 wraps to 0). The next row is only looked at.
    /// </summary>
    internal int SingleObstacleLane(int row, int lane)
    {
        if (Point(row + 1, lane).colorCache == lc.GetColor(row)) lane = lane == 2 ? 0 : lane + 1;
        return lane;
    }

    internal void StartRampPass() =>
        rowIndex = dc.initialMute + Random.Range(dc.minRampDistance, dc.maxRampDistance);

    /// <summary>One ramp candidate; false once the candidates have reached the last colour gate.</summary>
    internal bool RampStep()
    {
        int p = rowIndex;
        if (RampFits(p))
        {
            int side = Random.Range(0, 2);
            int lane = side == 1 ? 2 : 0;
            for (int j = 0; j < rampLength; j++)
                for (int l = 0; l < 3; l++)
                    PlaceObject(null, p + j, l, true, true, StackColor.None);
            // A candidate at or past the last row has no point to stand on: no ramp then.
            if (p < LastRow)
            {
                var g = Runtime.Spawn(ramp);
                PlaceObject(g, p, lane, true, true, StackColor.None);
                var ru = g.GetComponent<RampUnit>() ?? g.GetComponentInChildren<RampUnit>(includeInactive: true);
                ru?.SetRamp(lc.GetColor(p));
            }
            rowIndex = p + rampLength + Random.Range(dc.minRampDistance, dc.maxRampDistance);
        }
        else
        {
            rowIndex = p + 1;
        }
        return rowIndex < lc.indexHistory[^1];
    }

    /// <summary>
    /// A ramp needs its rows after the first on one straight stretch, free of other ramps and of colour
    /// gates. Rows past the grid's end are not examined.
    /// </summary>
    internal bool RampFits(int p)
    {
        for (int i = 1; i < rampLength; i++)
        {
            int row = p + i;
            if (row >= LastRow) return true;
            var mid = Point(row, 1);
            if (mid.immovable) return false;
            if (lc.indexHistory.Contains(row)) return false;
            if (Vector3.Distance(mid.spawn.Forward, Point(row - 1, 1).spawn.Forward) >= 0.00001f) return false;
        }
        return true;
    }
}
