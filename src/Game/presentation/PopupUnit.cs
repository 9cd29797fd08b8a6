// STUB (owner: ui)
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// Shows a heading and a message in one window, each call overwriting the text of the last.
/// </summary>
public class PopupUnit : Behaviour
{
    /// <summary>
    /// Null until Awake runs; a later popup's Awake replaces it.
    /// </summary>
    public static PopupUnit instance = null!;
    public Label heading = null!;
    public Label content = null!;
    public GameObject window = null!;

    protected override void Awake() => instance = this;

    public void ShowPop(string title, string message)
    {
        heading.Text = title;
        content.Text = message;
        window.SetActive(true);
    }
}
