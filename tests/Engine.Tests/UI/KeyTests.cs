/*
 * Checks how key state follows queued key events: KeyDown and KeyUp only queue, and the state
 * changes when a frame runs its input step. One test samples the state from a behaviour's Update,
 * the other reads it between frames.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Engine.Tests.UI;

public class KeyTests
{
    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<(bool Down, bool Held)> Seen = new();
        /// <summary>
        /// Runs once per frame, so each entry in Seen shows what behaviours of that frame could
        /// read.
        /// </summary>
        protected internal override void Update() => Seen.Add((Runtime.Input.GetKeyDown(Key.Space), Runtime.Input.GetKey(Key.Space)));
    }

    [Fact]
    public void KeyDownReadsFromItsFramesInputStepUntilTheNextOnes()
    {
        var f = new UiFixture();
        var w = f.Rt.CreateObject("w").AddComponent<KeyWatcher>();
        f.Frame();
        f.Input.KeyDown(Key.Space);
        Assert.False(f.Input.GetKeyDown(Key.Space)); // queued, not yet handled
        f.Frame();
        Assert.True(f.Input.GetKeyDown(Key.Space));  // still down after the frame's updates
        f.Input.KeyDown(Key.Space);                  // the system's key repeat
        f.Frame();
        f.Input.KeyUp(Key.Space);
        f.Frame();
        f.Frame();
        // One pair per frame: idle, press, key repeat (held but not newly down), release, idle.
        Assert.Equal(new[] { (false, false), (true, true), (false, true), (false, false), (false, false) }, w.Seen);
    }

    [Fact]
    public void KeyPressedAndReleasedWithinOneFrameStillReadsAsDownOnce()
    {
        var f = new UiFixture();
        f.Input.KeyDown(Key.Escape);
        f.Input.KeyUp(Key.Escape);
        f.Frame();
        Assert.True(f.Input.GetKeyDown(Key.Escape));
        // Both events were handled in the same step, so the key is already up although its press
        // still reads as down.
        Assert.False(f.Input.GetKey(Key.Escape));
        Assert.False(f.Input.GetKeyDown(Key.Space));
        f.Frame();
        Assert.False(f.Input.GetKeyDown(Key.Escape));
    }
}
