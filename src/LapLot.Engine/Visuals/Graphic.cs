namespace LapLot.Engine.Visuals;

/// <summary>Something whose transparency a fade tween can drive.</summary>
public interface IFadable
{
    float Alpha { get; set; }
}

/// <summary>Something whose colour a colour tween can drive.</summary>
public interface IColourable
{
    Rgba Color { get; set; }
}

/// <summary>A picture: an art reference tinted by a colour. The host draws it; the game only sets data.</summary>
public abstract class Graphic : Component, IFadable, IColourable
{
    public Art Art { get; set; } = Art.None;

    public Rgba Color { get; set; } = Rgba.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Draw size; zero means the object's own <see cref="SceneObject.Size"/>.</summary>
    public System.Numerics.Vector2 Size { get; set; }
}

/// <summary>A world picture, drawn by sorting layer, then order, then creation.</summary>
public sealed class Sprite : Graphic
{
    public int SortingLayer { get; set; }

    public int Order { get; set; }
}

/// <summary>A screen picture. With <see cref="RaycastTarget"/> it takes touches, so nothing behind it does.</summary>
public sealed class Image : Graphic
{
    public bool RaycastTarget { get; set; }

    /// <summary>Fill amount for bars, 0 to 1, drawn from the left.</summary>
    public float Fill { get; set; } = 1f;

    /// <summary>Rounded corner radius in canvas units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }
}
