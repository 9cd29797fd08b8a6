/*
 * Checks that an icon sprite keeps the shapes it is given, that a plain one has none, and that
 * either constructor refuses an icon without shapes.
 */
using TowerRunner.Engine.UI;

namespace TowerRunner.Engine.Tests.UI;

public class SpriteTests
{
    [Fact]
    public void AnIcon_IsMadeOfItsShapes_AndAPlainShapeHasNone()
    {
        var icon = new Sprite("dot", IconShape.Circle(0, 0, 10), IconShape.Rect(-5, -5, 10, 10));
        Assert.Equal((SpriteKind.Icon, 2), (icon.Kind, icon.Shapes.Count));
        Assert.Empty(Sprite.Rounded.Shapes);
        Assert.Throws<ArgumentException>(() => new Sprite("empty", Array.Empty<IconShape>()));
        Assert.Throws<ArgumentException>(() => new Sprite("kind only", SpriteKind.Icon));
    }
}
