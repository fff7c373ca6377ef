using LapLot.Engine;

namespace LapLot.Rewards;

/// <summary>
/// Keeps the shown buttons of a row side by side and centred as a group, whichever of them the screen shows:
/// a lone button sits in the middle. Only places change, and only when a button comes or goes.
/// </summary>
public sealed class ButtonRow : Component
{
    public List<SceneObject> buttons = [];

    /// <summary>Distance between the centres of neighbouring shown buttons.</summary>
    public float spacing = 430;

    int shownMask = -1;

    protected override void Update()
    {
        var mask = 0;
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].ActiveSelf)
                mask |= 1 << i;
        }
        if (mask == shownMask)
            return;
        shownMask = mask;
        var shown = System.Numerics.BitOperations.PopCount((uint)mask);
        var x = -(shown - 1) * spacing / 2f;
        foreach (var b in buttons)
        {
            if (!b.ActiveSelf)
                continue;
            b.LocalPosition = b.LocalPosition with { X = x };
            x += spacing;
        }
    }
}
