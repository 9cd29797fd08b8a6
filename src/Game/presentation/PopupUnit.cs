using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Presentation;

/// <summary>The message box with a heading and a body. Its own close button hides it.</summary>
public sealed class PopupUnit : Behaviour
{
    public Label heading = null!;
    public Label content = null!;
    public GameObject window = null!;
    public static PopupUnit instance = null!;

    /// <summary>When created: publishes the box.</summary>
    protected override void Awake() => instance = this;

    /// <summary>Fills the box and shows it; an open box just gets the new texts.</summary>
    public void ShowPop(string title, string content)
    {
        heading.Text = title;
        this.content.Text = content;
        window.SetActive(true);
    }
}
