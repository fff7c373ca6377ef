namespace LapLot.Desktop.Painting;

/// <summary>
/// A painted picture: the base layer is drawn with the sprite's tint, the overlay (if any) on top of it with
/// only the tint's transparency, so a car takes its catalogue colour while its glass and number keep theirs.
/// </summary>
public sealed record PaintedArt(PixelCanvas Base, PixelCanvas? Overlay = null);
