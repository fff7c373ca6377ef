using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Tweening;

namespace LapLot.Lot;

/// <summary>
/// Rows of three spots. Each row keeps its three places fixed, so a locked bay keeps its place on the
/// painted lot; unlocking a spot pops the spots of every non-empty row in again.
/// </summary>
public sealed class ParkingSpotsGrid : Component
{
    public const float FullRowScale = 0.75f;
    public const float PopSeconds = 0.25f;

    public static ParkingSpotsGrid? Instance { get; private set; }

    public SceneObject[] parkingSpotRows = [];

    /// <summary>Horizontal places of a row's three spots, in the row's local units.</summary>
    public float[] slotX = [-2.9f, 0f, 2.9f];

    public Vector2 RectSize => SceneObject.Size;

    public void CheckVerticalTileCount()
    {
        var active = 0;
        foreach (var row in parkingSpotRows)
        {
            if (row.ActiveSelf)
                active++;
        }
        SceneObject.Size = parkingSpotRows.Length is 4 or 5
            ? new Vector2(3.5f, 6.5f)
            : new Vector2(SceneObject.Size.X, (2 * active) - (active / 10f));
    }

    public void CheckHorizontalTileCount()
    {
        for (var r = 0; r < parkingSpotRows.Length; r++)
        {
            var row = parkingSpotRows[r];
            var n = GetActiveChildCountRow(r);
            if (n == 0)
                continue;
            var full = n == 3 && row.ChildCount == n;
            for (var i = 0; i < Math.Min(3, row.ChildCount); i++)
            {
                var spot = row.GetChild(i);
                spot.LocalScale = Vector3.Zero;
                World.Tweens.Scale(spot, full ? FullRowScale : 1f, PopSeconds).SetEase(Ease.OutBounce);
                if (full && spot.GetComponent<ParkingSpot>()?.currentTakenDrag is { } copy)
                    copy.LocalScale = Vector3.One;
            }
            Relayout(row);
        }
    }

    public int GetActiveChildCountRow(int row)
    {
        var r = parkingSpotRows[row];
        var n = 0;
        for (var i = 0; i < Math.Min(3, r.ChildCount); i++)
        {
            if (r.GetChild(i).ActiveSelf)
                n++;
        }
        return n;
    }

    protected override void Awake()
    {
        if (Instance is null or { IsDestroyed: true })
            Instance = this;
        // Start the way an unlock would leave the rows, so the first unlock does not resize the first row.
        for (var r = 0; r < parkingSpotRows.Length; r++)
        {
            var row = parkingSpotRows[r];
            var n = GetActiveChildCountRow(r);
            var scale = n == 3 && row.ChildCount == n ? FullRowScale : 1f;
            for (var i = 0; i < Math.Min(3, row.ChildCount); i++)
                row.GetChild(i).LocalScale = new Vector3(scale);
            Relayout(row);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    void Relayout(SceneObject row)
    {
        for (var i = 0; i < Math.Min(slotX.Length, row.ChildCount); i++)
        {
            var spot = row.GetChild(i);
            spot.LocalPosition = spot.LocalPosition with { X = slotX[i] };
        }
    }
}
