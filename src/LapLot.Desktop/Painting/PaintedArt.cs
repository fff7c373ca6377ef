namespace LapLot.Desktop.Painting;

/// <summary>
/// A painted picture: the base layer is drawn with the sprite's tint, the overlay (if any) on top of it with
/// only the tint's transparency, so a car takes its catalogue colour while its glass and number keep theirs.
/// The badge (if any) is a mark that should read the right way up, a car's number: it lies over the rest at
/// <paramref name="BadgeCentre"/> (a share of the picture's width and height from its top left), and a picture
/// turned past upright has its badge turned half round again about that point, so the digits never stand on their heads.
/// </summary>
public sealed record PaintedArt(PixelCanvas Base, PixelCanvas? Overlay = null, PixelCanvas? Badge = null, System.Numerics.Vector2 BadgeCentre = default);
