namespace LapLot;

/// <summary>What the stores know the game by.</summary>
public static class GameApplication
{
    /// <summary>The application's identifier in the stores, as its store page is addressed.</summary>
    public const string Identifier = "com.laplot.idlecars";
}
