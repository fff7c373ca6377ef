using System.Numerics;
using LapLot.Engine;

namespace LapLot.Screens;

/// <summary>
/// Keeps a popup's buttons in one row, centred on the panel: the buttons shown share the width, and when
/// one is hidden (an offer taken) the others close up and take the middle. Laid out every frame, so it holds
/// whoever shows or hides a button and whenever.
/// </summary>
public sealed class ButtonRow : Component
{
    public SceneObject[] buttons = [];

    /// <summary>Height of the row in the panel, in canvas units.</summary>
    public float y;

    /// <summary>Space between two buttons shown side by side.</summary>
    public float gap = 40f;

    protected override void Update() => Arrange();

    public void Arrange()
    {
        var width = 0f;
        var shown = 0;
        foreach (var b in buttons)
        {
            if (!b.ActiveSelf)
                continue;
            width += b.Size.X;
            shown++;
        }
        if (shown == 0)
            return;
        width += gap * (shown - 1);
        var x = -width / 2f;
        foreach (var b in buttons)
        {
            if (!b.ActiveSelf)
                continue;
            b.LocalPosition = new Vector3(x + (b.Size.X / 2f), y, b.LocalPosition.Z);
            x += b.Size.X + gap;
        }
    }
}
