using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Autoplay;

/// <summary>
/// What the player's screen showed in the frame last drawn: a point is shown when it lies in the camera's
/// view (the game's own test, <see cref="ViewWatch.InView"/>) and no solid building stands between the camera
/// and it. A building faded see-through (it is in the way of the runner or the lane ahead) hides nothing,
/// as on the screen. Call <see cref="Look"/> once a frame before asking.
/// </summary>
public sealed class ScreenSight
{
    private readonly Runtime _runtime;
    private readonly Occluders _occluders;
    /// <summary>Each pooled building's renderers (its looks' bodies among them); only the shown ones count.</summary>
    private readonly List<List<MeshRenderer>> _buildings = new();
    private bool _gathered;
    private Camera? _camera;
    private Vector3 _eye;

    public ScreenSight(Runtime runtime)
    {
        _runtime = runtime;
        _occluders = new Occluders(runtime);
    }

    /// <summary>Takes the camera as last drawn. False when there is none (nothing is shown).</summary>
    public bool Look()
    {
        if (!_gathered)
        {
            _gathered = true;
            foreach (var b in _runtime.FindComponents<BuildingUnit>())
            {
                var boxes = new List<MeshRenderer>();
                foreach (var r in b.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                    if (r.Mesh.Shape == PrimitiveShape.Box) boxes.Add(r);
                _buildings.Add(boxes);
            }
        }
        _camera = RenderRegistry.For(_runtime).MainCamera;
        if (_camera == null) return false;
        _eye = _camera.Node.Position;
        return true;
    }

    /// <summary>Whether <paramref name="point"/> was on the screen and not behind a solid building.</summary>
    public bool Shows(Vector3 point)
    {
        if (_camera == null || !ViewWatch.InView(_camera, point)) return false;
        foreach (var boxes in _buildings)
            foreach (var r in boxes)
            {
                if (!r.IsActiveAndEnabled) continue;
                var mat = r.Material;
                if (mat != null && mat.Transparent && mat.Color.A < Occluders.CoverAlpha) continue;
                if (_occluders.Meets(r, _eye, point)) return false;
            }
        return true;
    }
}
