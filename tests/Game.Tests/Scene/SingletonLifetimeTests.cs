using System.Reflection;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Scene;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>
/// The controllers published in class-wide fields live as long as their scene: at any moment each field holds
/// the open scene's controller or none, never one of a scene that is gone, across a reload, an unload, a
/// controller destroyed on its own and the end of the run.
/// </summary>
public class SingletonLifetimeTests
{
    private const int EmptyScene = 9;

    /// <summary>Every class-wide field of the game that can hold a scene object (found, not listed, so a new one is covered).</summary>
    private static readonly FieldInfo[] Fields = typeof(LevelUnit).Assembly.GetTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && typeof(Component).IsAssignableFrom(f.FieldType))
        .OrderBy(f => f.DeclaringType!.Name, StringComparer.Ordinal)
        .ToArray();

    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    private static Dictionary<string, Component?> Held() => Fields.ToDictionary(Name, f => (Component?)f.GetValue(null));

    /// <summary>Each field holds a live controller of <paramref name="rt"/>'s open scene; returns them.</summary>
    private static Dictionary<string, Component?> AssertAllOf(Runtime rt)
    {
        var held = Held();
        Assert.All(held, h => Assert.True(h.Value.Alive() && h.Value!.Runtime == rt, h.Key + " is not the open scene's"));
        return held;
    }

    private static void AssertNone(string when) =>
        Assert.All(Held(), h => Assert.True(h.Value is null, $"{h.Key} still holds a controller {when}"));

    [Fact]
    public void TheFieldsFound_HoldEveryControllerTheGamePublishes()
    {
        string[] published =
        [
            "AdsUnit.instance", "BuildingProviderUnit.instance", "CameraShake._instance", "CameraUnit.instance", "DMGFX.instance",
            "FeedbackUnit.instance", "FinishTrackUnit.instance", "JukeBoxUnit.instance", "LevelGeneratorUnit.instance",
            "LevelUnit.instance", "MasterUnit.instance", "PlayerUnit.instance", "PopupUnit.instance", "ShopUnit.instance",
            "SuperBarUnit.instance", "UiSoundUnit.instance",
        ];
        Assert.Superset(published.ToHashSet(), Fields.Select(Name).ToHashSet());
    }

    [Fact]
    public void EveryController_IsTheOpenScenesOrNone_AcrossReloadUnloadAndTheRunsEnd()
    {
        bool reloading = false;
        using var fx = GameSceneFixture.ForPlay(setUp: rt =>
        {
            rt.RegisterScene(EmptyScene, _ => { });
            // Between the old scene's teardown and the new one's build: nothing of the old one is left.
            rt.RegisterScene(GameScene.GameSceneIndex, r =>
            {
                if (reloading) AssertNone("after the scene unloaded");
                GameScene.Build(r);
            });
        });
        fx.ReachStartScreen();
        var first = AssertAllOf(fx.Rt);

        // The next level: every controller is the new scene's.
        reloading = true;
        fx.Level.OnRestart();
        fx.Host.Step();
        var second = AssertAllOf(fx.Rt);
        Assert.All(second, h => Assert.NotSame(first[h.Key], h.Value));

        // A scene without them: none is left.
        fx.Rt.LoadScene(EmptyScene);
        fx.Host.Step();
        AssertNone("in a scene without controllers");

        fx.Rt.LoadScene(GameScene.GameSceneIndex);
        fx.Host.Step();
        var third = AssertAllOf(fx.Rt);
        Assert.All(third, h => Assert.DoesNotContain(h.Value, second.Values));

        fx.Dispose();
        AssertNone("after the run ended");
    }

    [Fact]
    public void EveryReferenceToAController_IsHandedOverAtBuild_AndIsTheOpenScenes()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        var published = Fields.ToDictionary(f => f.FieldType, f => f.GetValue(null));
        var checkedFields = new List<string>();
        foreach (var b in fx.Rt.FindComponents<Behaviour>())
            foreach (var f in b.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!published.TryGetValue(f.FieldType, out var controller)) continue;
                string name = $"{b.GetType().Name}.{f.Name} (on {b.GameObject.Name})";
                Assert.True(ReferenceEquals(controller, f.GetValue(b)), name + " does not hold the scene's " + f.FieldType.Name);
                checkedFields.Add(name);
            }
        // The references the scene hands over in place of a published controller, among the others.
        Assert.Contains(checkedFields, n => n.StartsWith("LevelUnit.ads ", StringComparison.Ordinal));
        Assert.Contains(checkedFields, n => n.StartsWith("LevelUnit.superBar ", StringComparison.Ordinal));
        Assert.Contains(checkedFields, n => n.StartsWith("ShopUnit.finish ", StringComparison.Ordinal));
        Assert.Contains(checkedFields, n => n.StartsWith("LostCoinsUnit.level ", StringComparison.Ordinal));
        Assert.Contains(checkedFields, n => n.StartsWith("FeverNoticeUnit.pu ", StringComparison.Ordinal));
        Assert.Contains(checkedFields, n => n.StartsWith("FeverSoundUnit.pu ", StringComparison.Ordinal));
        Assert.Contains(checkedFields, n => n.StartsWith("ColorChipUnit.pu ", StringComparison.Ordinal));
        Assert.Contains(checkedFields, n => n.StartsWith("SeeThroughUnit.generator ", StringComparison.Ordinal));
        Assert.Contains(checkedFields, n => n.StartsWith("SeeThroughUnit.level ", StringComparison.Ordinal));
        Assert.Contains(checkedFields, n => n.StartsWith("TraceUnit.generator ", StringComparison.Ordinal));
        Assert.Equal(2, checkedFields.Count(n => n.StartsWith("LevelCodeText.generator ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AControllerDestroyedOnItsOwn_IsNoLongerReachable()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        var held = AssertAllOf(fx.Rt);
        foreach (var c in held.Values) fx.Rt.Destroy(c!.GameObject);
        fx.Host.Step(0f); // the destroys happen at the end of this frame
        AssertNone("once its object was destroyed");
    }
}
