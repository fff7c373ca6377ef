using System.Diagnostics;
using LapLot.Desktop.Hosting;
using LapLot.Engine;

namespace LapLot.Desktop.Rendering;

/// <summary>Where the renderer's fonts come from: a set for the first frame, then the set every later frame draws with.</summary>
public interface IFontSource
{
    /// <summary>
    /// Fonts that draw every one of <paramref name="characters"/>, the ones the first frame shows: a
    /// <see cref="GameFonts.Subset"/> when a smaller set has them all, else the full set already.
    /// </summary>
    GameFonts First(IReadOnlySet<int> characters);

    /// <summary>The fonts with every character, waited for if they are not ready yet.</summary>
    GameFonts Full();
}

/// <summary>
/// The fonts in two stages: a small atlas of the first characters, which goes onto the graphics card in a
/// fraction of the time the full atlases take, and the full atlases from the frame after the first. The
/// first stage is used only when it draws every character the first frame shows; the first picture is never
/// drawn with a stand-in for a letter. Each stage is handed out at most once, for the fonts own its glyph tables.
/// </summary>
public sealed class StagedFonts(FontPreparation preparation, StartupTimeline? timeline = null) : IFontSource
{
    FontPreparation? preparation = preparation;
    bool firstTaken;

    public GameFonts First(IReadOnlySet<int> characters)
    {
        var stages = Stages();
        if (firstTaken)
            throw new InvalidOperationException("The first fonts were already handed out.");
        firstTaken = true;
        var start = Stopwatch.GetTimestamp();
        var first = stages.First.GetAwaiter().GetResult();
        var waited = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (!Draws(first, characters))
        {
            GameFonts.Discard(first);
            var full = Full();
            timeline?.Mark("fonts");
            return full;
        }
        var fonts = GameFonts.Load(first, subset: true);
        Log.Info($"Fonts for the first frame: {fonts.Description}, waited for {waited:0} ms and put on the graphics card in {Stopwatch.GetElapsedTime(start).TotalMilliseconds - waited:0} ms.");
        timeline?.Mark("fonts");
        return fonts;
    }

    public GameFonts Full()
    {
        var stages = Stages();
        // Once the full set is on the card the pictures prepared for both stages are no longer needed.
        preparation = null;
        if (!firstTaken)
        {
            firstTaken = true;
            GameFonts.Discard(stages.First.GetAwaiter().GetResult());
        }
        var start = Stopwatch.GetTimestamp();
        var fonts = GameFonts.Load(stages.Full.GetAwaiter().GetResult());
        Log.Info($"Fonts: {fonts.Description}, put on the graphics card in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms.");
        return fonts;
    }

    FontPreparation Stages() => preparation ?? throw new InvalidOperationException("The full fonts were already handed out.");

    /// <summary>Whether both faces of <paramref name="fonts"/> were found and have a glyph for every character.</summary>
    internal static bool Draws(PreparedFonts fonts, IReadOnlySet<int> characters) => fonts.Drawn().IsSupersetOf(characters);
}
