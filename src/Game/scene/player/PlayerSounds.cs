using TowerRunner.Engine.Core;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Scene.Player;

/// <summary>The sound sets that the character and every block template share (one object, built once per scene).</summary>
internal sealed class PlayerSounds
{
    public PlayerSounds(Runtime rt)
    {
        var root = rt.CreateObject("PlayerSounds").Node;
        // The commonest sound of a run, often two at once in a row of blocks: under the kick, the fever and the
        // loss, which stand out over it (the master limiter only catches what still sums too loud).
        BlockJoin = PlayerKit.SoundSet(rt, "BlockJoin", root, 0.55f, "pop1", "pop2", "pop3");
        BlockLose = PlayerKit.SoundSet(rt, "BlockLose", root, 0.9f, "thump", "blip1");
        Gate = PlayerKit.SoundSet(rt, "Gate", root, 0.8f, "gate");
        Turn = PlayerKit.SoundSet(rt, "Turn", root, 0.7f, "turn");
    }

    public BoopUnit BlockJoin { get; }
    public BoopUnit BlockLose { get; }
    public BoopUnit Gate { get; }
    public BoopUnit Turn { get; }
}
