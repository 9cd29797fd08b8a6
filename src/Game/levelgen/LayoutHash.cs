using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.LevelGen;

/// <summary>
/// A fingerprint of the level as built: every loose block, coin, colour gate, obstacle and ramp in the
/// scene, by kind, name, colour and position (rounded to the centimetre), in creation order. Taken once the
/// build is over, it is the same for the same level of the same seed, however the run got there.
/// </summary>
public static class LayoutHash
{
    private enum Kind { Block = 1, Coin, Gate, Obstacle, Ramp }

    public static uint Of(Runtime runtime)
    {
        var h = new Fnv();
        foreach (var g in runtime.Objects)
        {
            if (!g.IsAlive || g.Node.Parent != null || g.GetComponentInChildren<PlayerUnit>(includeInactive: true) != null) continue;
            StackColor colour = StackColor.None;
            Kind kind;
            if (g.GetComponentInChildren<RampUnit>(includeInactive: true) is { } ramp)
            {
                kind = Kind.Ramp;
                if (ramp.stackUnit.Count > 0) colour = ramp.stackUnit[0].color;
            }
            else if (g.GetComponentInChildren<SwitchColorUnit>(includeInactive: true) is { } gate) { kind = Kind.Gate; colour = gate.color; }
            else if (g.GetComponentInChildren<BlockerUnit>(includeInactive: true) != null) kind = Kind.Obstacle;
            else if (g.GetComponentInChildren<StackUnit>(includeInactive: true) is { } block) { kind = Kind.Block; colour = block.color; }
            else if (g.GetComponentInChildren<CoinUnit>(includeInactive: true) != null) kind = Kind.Coin;
            else continue;

            h.Add((int)kind);
            h.Add(g.Name);
            h.Add((int)colour);
            Vector3 p = g.Node.Position;
            h.Add(Centimetres(p.X));
            h.Add(Centimetres(p.Y));
            h.Add(Centimetres(p.Z));
        }
        return h.Value;
    }

    /// <summary>The hash as the summary line prints it: eight hex digits.</summary>
    public static string Text(uint hash) => hash.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);

    private static int Centimetres(float metres) => (int)MathF.Round(metres * 100f);

    // FNV-1a over 32-bit words: small, fixed for ever, the same on every machine.
    private struct Fnv
    {
        private uint _h;
        public uint Value => _h == 0 ? 2166136261u : _h;

        public void Add(int v)
        {
            if (_h == 0) _h = 2166136261u;
            for (int i = 0; i < 4; i++)
            {
                _h ^= (byte)(v >> (8 * i));
                _h *= 16777619u;
            }
        }

        public void Add(string s)
        {
            Add(s.Length);
            foreach (char c in s) Add(c);
        }
    }
}
