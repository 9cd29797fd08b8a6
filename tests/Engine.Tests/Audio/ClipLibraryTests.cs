/*
 * Checks that a ClipLibrary runs a clip's recipe when the clip is first needed, and only once. The
 * tests each build a fresh library through one helper, whose recipes count their own runs by name,
 * and read those counts to see when a clip was made.
 */
using TowerRunner.Engine.Audio;

namespace TowerRunner.Engine.Tests.Audio;

public sealed class ClipLibraryTests
{
    private static (ClipLibrary Library, Dictionary<string, int> Made) Library()
    {
        var made = new Dictionary<string, int> { ["low"] = 0, ["high"] = 0 };
        float[] Make(string name, float value)
        {
            // A Dictionary does not support concurrent writes, so the lock keeps the counts right
            // even if recipes run on several threads.
            lock (made) made[name]++;
            return [value, -value];
        }
        return (new ClipLibrary { { "low", () => Make("low", 0.25f) }, { "high", () => Make("high", 0.75f) } }, made);
    }

    [Fact]
    public void AClip_IsMadeFromItsRecipe_OnFirstUse_AndIsTheSameInstanceAfter()
    {
        var (library, made) = Library();
        Assert.Equal(["low", "high"], library.Names);
        // Still zero after Names was read: listing the names runs no recipe.
        Assert.Equal(0, made["high"]);
        var clip = library.Get("high");
        Assert.Equal(("high", ClipLibrary.SampleRate), (clip.Name, clip.SampleRate));
        Assert.Equal([0.75f, -0.75f], clip.Samples);
        Assert.Same(clip, library.Get("high"));
        Assert.Equal((1, 0), (made["high"], made["low"]));
    }

    [Fact]
    public void Preload_MakesEveryClip_SoNoLaterCallMakesOne()
    {
        var (library, made) = Library();
        library.Preload();
        Assert.Equal((1, 1), (made["low"], made["high"]));
        library.Get("low");
        library.Get("high");
        // A recipe run again by Get would make its count 2.
        Assert.Equal((1, 1), (made["low"], made["high"]));
    }

    [Fact]
    public void AnUnknownName_IsRefused_WithTheKnownNames_AndANameIsAddedOnce()
    {
        var (library, _) = Library();
        var e = Assert.Throws<ArgumentException>(() => library.Get("nope"));
        Assert.Contains("low, high", e.Message);
        Assert.Throws<ArgumentException>(() => library.Add("low", () => [0f]));
        // The refused duplicate leaves no third entry behind.
        Assert.Equal(2, library.Names.Count);
    }
}
