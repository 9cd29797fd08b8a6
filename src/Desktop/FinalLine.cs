using System.Globalization;
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;

namespace TowerRunner.Desktop;

/// <summary>
/// The last line of every run, read by tools that compare runs:
/// <c>final: frames 1500, screen Running, level 3, tower 12, coins 40, runner -0.85 m</c>. The screen is the
/// topmost of Loading, Start, Tutorial, Running, Lost, Finish, Kick, Paused, Results, Advert; the level and the
/// coins are the stored ones; the tower is the number of blocks carried; the runner is its sideways offset from
/// the track's centre line in metres (+ right).
/// </summary>
public static class FinalLine
{
    public static string Of(Runtime runtime, long frames)
    {
        var store = runtime.Store;
        int level = StoredProgress.CurrentLevel.Read(store);
        double coins = StoredProgress.Coins.Read(store, runtime.Log);
        var pu = Live(PlayerUnit.instance, runtime);
        int tower = pu?.stacks.Count ?? 0;
        float offset = pu != null ? SidewaysOffset(pu, runtime) : 0f;
        string runner = offset.ToString("0.00", CultureInfo.InvariantCulture);
        if (runner == "-0.00") runner = "0.00";
        return string.Create(CultureInfo.InvariantCulture,
            $"final: frames {frames}, screen {Screen(runtime, pu)}, level {level}, tower {tower}, coins {StoredProgress.Format(coins)}, runner {runner} m");
    }

    /// <summary>The topmost screen now, with the live player.</summary>
    public static string Screen(Runtime runtime) => Screen(runtime, Live(PlayerUnit.instance, runtime));

    /// <summary>The topmost screen, checked from the top down.</summary>
    public static string Screen(Runtime runtime, PlayerUnit? pu)
    {
        if (runtime.Services.TryGet<IAdService>() is LocalAdService ads && (ads.IsInterstitialShowing || ads.IsRewardedVideoShowing))
            return "Advert";
        var lu = Live(LevelUnit.instance, runtime);
        if (lu == null) return "Loading";
        if (Shown(lu.rest)) return "Results";
        if (Shown(lu.pauseScreen)) return "Paused"; // over the run, the finish and the kick alike
        if (pu != null && pu.finishEngaged && pu.kickEngaged) return "Kick";
        if (pu != null && pu.finishEngaged) return "Finish";
        if (Shown(lu.lost)) return "Lost";
        if (pu != null && pu.tuts.Any(Shown)) return "Tutorial";
        if (pu != null && pu.go) return "Running";
        if (Shown(lu.playUI)) return "Start";
        return "Loading";
    }

    /// <summary>The runner's offset across the track from its centre line (the middle lane of the nearest row), + right.</summary>
    public static float SidewaysOffset(PlayerUnit pu, Runtime runtime)
    {
        var gen = Live(LevelGeneratorUnit.instance, runtime);
        if (gen == null || pu.rb == null) return 0f;
        var at = pu.rb.Node.Position;
        float best = float.MaxValue, offset = 0f;
        foreach (var row in gen.lr.rows)
        {
            if (row.points.Count < 2 || row.points[1].spawn == null) continue;
            var mid = row.points[1].spawn;
            var rel = at - mid.Position;
            rel.Y = 0f;
            float d = rel.LengthSquared();
            if (d >= best) continue;
            best = d;
            var right = mid.Right;
            offset = Vector3.Dot(rel, Vector3.Normalize(new Vector3(right.X, 0f, right.Z)));
        }
        return offset;
    }

    private static bool Shown(GameObject? g) => g != null && g.IsAlive && g.ActiveInHierarchy;

    private static T? Live<T>(T? c, Runtime runtime) where T : Component =>
        c != null && c.Alive() && c.Runtime == runtime ? c : null;
}
