using System.Numerics;

namespace LapLot.Desktop.Scripting;

/// <summary>Where a scripted touch lands: on the centre of a named object, or on a canvas point.</summary>
public abstract record ScriptTarget
{
    public sealed record Named(string Name) : ScriptTarget
    {
        public override string ToString() => Name;
    }

    public sealed record At(Vector2 Point) : ScriptTarget
    {
        public override string ToString() => FormattableString.Invariant($"{Point.X},{Point.Y}");
    }
}

/// <summary>One line of a script: what happens at which frame (frames count from 0, the first one shown).</summary>
public abstract record ScriptAction(long Frame, int Line)
{
    public sealed record Click(long Frame, int Line, ScriptTarget Target) : ScriptAction(Frame, Line);

    public sealed record Drag(long Frame, int Line, ScriptTarget From, ScriptTarget To, int Frames) : ScriptAction(Frame, Line);

    /// <summary>Turns the mouse wheel over a point by that many notches (positive away from the player, showing what is above).</summary>
    public sealed record Wheel(long Frame, int Line, ScriptTarget Target, float Notches) : ScriptAction(Frame, Line);

    public sealed record Key(long Frame, int Line, string Name) : ScriptAction(Frame, Line);

    /// <summary>Types the text, as the keyboard would, into the text box that has the keyboard.</summary>
    public sealed record Type(long Frame, int Line, string Text) : ScriptAction(Frame, Line);

    public sealed record Screenshot(long Frame, int Line, string Path) : ScriptAction(Frame, Line);

    /// <summary>Minimises the window, as a player putting the game away does, and restores it after that many seconds.</summary>
    public sealed record Minimise(long Frame, int Line, double Seconds) : ScriptAction(Frame, Line);

    /// <summary>Moves the game's clock on by that many seconds while the game keeps running (a fixed-step run only).</summary>
    public sealed record Clock(long Frame, int Line, double Seconds) : ScriptAction(Frame, Line);
}
