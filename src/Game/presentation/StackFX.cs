using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The pop of a block joining or leaving the tower: on its first showing it plays its sound and, with a
/// renderer, grows to <see cref="maxScale"/> over 1 / <see cref="pulseSpeed"/> seconds of game time and hides.
/// </summary>
public sealed class StackFX : Behaviour
{
    public MeshRenderer? mr;
    /// <summary>Pulse rate per second.</summary>
    public float pulseSpeed;
    /// <summary>Scale factor at the end of the pulse.</summary>
    public float maxScale;
    public BoopUnit? explosound;

    private bool _pulsing;
    private Vector3 _from, _to;
    private float _t;
    private long _steppedFrame = -1;

    /// <summary>Before its first frame, which is its first showing.</summary>
    protected override void Start()
    {
        if (explosound.Alive()) explosound!.PlayRandom();
        if (!mr.Alive()) return;
        _from = Node.LocalScale;
        _to = _from * maxScale;
        _t = 0f;
        _pulsing = true;
        Step();
    }

    /// <summary>
    /// One step of the pulse a frame (from the frame after the one it began in, as a routine waiting a frame
    /// would): stepped here, not as a routine, a block's pop makes no garbage.
    /// </summary>
    protected override void Update()
    {
        if (_pulsing && _steppedFrame != Time.FrameCount) Step();
    }

    private void Step()
    {
        _steppedFrame = Time.FrameCount;
        if (_t < 1f)
        {
            _t += Time.DeltaTime * pulseSpeed;
            Node.LocalScale = Mathx.Lerp(_from, _to, _t);
            return;
        }
        _pulsing = false;
        GameObject.SetActive(false);
    }
}
