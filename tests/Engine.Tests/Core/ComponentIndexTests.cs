using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Tests.Core;

public class ComponentIndexTests
{
    private sealed class Marker : Behaviour { }

    private static List<Marker> Listed(Runtime rt)
    {
        var list = new List<Marker>();
        foreach (var m in rt.Components<Marker>()) list.Add(m);
        return list;
    }

    [Fact]
    public void TheIndexListsWhatFindComponentsFindsInTheSameOrderThroughAddsAndDestroys()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowErrors = true });
        var objects = Enumerable.Range(0, 6).Select(i => rt.CreateObject("o" + i)).ToList();
        objects[1].AddComponent<Marker>();
        objects[4].AddComponent<Marker>();
        Assert.Equal(rt.FindComponents<Marker>(), Listed(rt)); // built from the scene on first use

        objects[0].AddComponent<Marker>(); // an older object: listed before the others, as a walk would find it
        objects[4].AddComponent<Marker>(); // a second one on the same object, after its first
        rt.CreateObject("new").AddComponent<Marker>();
        Assert.Equal(rt.FindComponents<Marker>(), Listed(rt));

        rt.Destroy(objects[4]); // gone at once, not at the end of the frame
        Assert.Equal(rt.FindComponents<Marker>(), Listed(rt));
        rt.Frame(1f / 60f);
        Assert.Equal(rt.FindComponents<Marker>(), Listed(rt));
        Assert.Equal(3, Listed(rt).Count);
    }

    [Fact]
    public void ASceneLoadEmptiesTheIndexAndTheNewSceneFillsIt()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowErrors = true });
        rt.RegisterScene(0, r => r.CreateObject("m").AddComponent<Marker>());
        rt.LoadSceneNow(0);
        var first = Listed(rt);
        Assert.Single(first);
        rt.LoadSceneNow(0);
        var second = Listed(rt);
        Assert.Single(second);
        Assert.NotSame(first[0], second[0]);
    }
}
