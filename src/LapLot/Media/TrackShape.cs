namespace LapLot.Media;

/// <summary>
/// The proportions of the painted race track, shared by the painter that draws it and the scene that lays the
/// lap and the controls around it: a loop of road whose ends are half circles, measured in parts of the
/// picture's short side.
/// </summary>
public static class TrackShape
{
    /// <summary>The asphalt's width.</summary>
    public const float RoadShare = 0.2f;

    /// <summary>The red and white kerbs, both sides together, outside the asphalt.</summary>
    public const float KerbShare = 0.05f;

    /// <summary>Grass left between the road's middle line and the picture's edge, beyond half the road.</summary>
    public const float EdgeShare = 0.03f;

    /// <summary>How far the middle line of the road lies inside the picture's edge.</summary>
    public static float MiddleInset(float shortSide) => shortSide * ((RoadShare / 2f) + EdgeShare);

    /// <summary>Half the band a car can be seen on: the asphalt and its kerbs, each side of the middle line.</summary>
    public static float HalfBand(float shortSide) => shortSide * (RoadShare + KerbShare) / 2f;
}
