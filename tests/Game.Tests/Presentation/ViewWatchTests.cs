using System.Numerics;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Tests.Presentation;

public class ViewWatchTests
{
    // a point seen from a camera at the origin looking along +z (60° high, 9:16 wide, near plane 0.3 m) -> in view
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 5.7f, 10f, true)]      // just under the top edge (tan 30° x 10 = 5.77)
    [InlineData(0f, 5.9f, 10f, false)]     // just over it
    [InlineData(3.2f, 0f, 10f, true)]      // the sides are 9/16 as wide: 3.25 at 10 m
    [InlineData(3.3f, 0f, 10f, false)]
    [InlineData(0f, 0f, 0.2f, false)]      // in front of the near plane
    [InlineData(0f, 0f, -10f, false)]      // behind the camera
    public void APoint_IsInViewOnlyInsideThePortraitFrustum(float x, float y, float z, bool seen)
    {
        using var host = Fixture.Host(rt => rt.CreateObject("cam").AddComponent<Camera>());
        host.Step();
        var cam = RenderRegistry.For(host.Runtime).MainCamera!;
        Assert.Equal(seen, ViewWatch.InView(cam, new Vector3(x, y, z)));
    }
}
