using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;

namespace TowerRunner.Desktop;

/// <summary>
/// Diagnostics for looking at screens: shows named objects (a panel and the screens above it) or starts an
/// advert at chosen frames, so any panel can be photographed without playing up to it.
/// </summary>
public static class ShotDirector
{
    public static void Attach(GameSession session)
    {
        if (session.Options.Open.Count == 0) return;
        var pending = session.Options.Open.OrderBy(o => o.Frame).ToList();
        session.FrameDone += s =>
        {
            while (pending.Count > 0 && pending[0].Frame <= s.Stats.Frames)
            {
                Open(s, pending[0].Name);
                pending.RemoveAt(0);
            }
        };
    }

    private static void Open(GameSession s, string name)
    {
        var rt = s.Runtime;
        var ads = rt.Services.TryGet<IAdService>();
        switch (name.ToLowerInvariant())
        {
            case "video": ads?.ShowRewardedVideo("DefaultRewardedVideo"); return;
            case "interstitial": ads?.ShowInterstitial("DefaultInterstitial"); return;
        }
        GameObject? found = null;
        foreach (var g in rt.Objects)
            if (g.IsAlive && string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase)) { found = g; break; }
        if (found == null)
        {
            s.Log.Warn($"--open: no object named '{name}'.");
            return;
        }
        for (var n = found.Node; n != null; n = n.Parent) n.GameObject.SetActive(true);
        s.Log.Info($"--open: showing '{found.Name}' at frame {s.Stats.Frames}.");
    }

    /// <summary>The PNG path for a frame: the screenshot path with the frame number before the extension.</summary>
    public static string PathFor(string screenshot, int frame)
    {
        var ext = Path.GetExtension(screenshot);
        if (ext.Length == 0) ext = ".png";
        var stem = Path.ChangeExtension(screenshot, null);
        return $"{stem}_{frame:0000}{ext}";
    }
}
