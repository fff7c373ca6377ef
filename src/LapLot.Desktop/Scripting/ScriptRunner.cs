using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Input;

namespace LapLot.Desktop.Scripting;

/// <summary>What a script acts on: the host's input, the way the mouse and keyboard reach the game.</summary>
public interface IScriptHost
{
    /// <summary>The canvas centre of the first active object with this name, or null.</summary>
    Vector2? Locate(string name);

    void Pointer(PointerAction action, Vector2 canvas);

    /// <summary>Turns the mouse wheel over a canvas point.</summary>
    void Wheel(Vector2 canvas, float notches);

    /// <summary>Presses a key by name; false when the name is not a key the host knows.</summary>
    bool Key(string name);

    /// <summary>Types text into the game's text box that has the keyboard; false when none has it.</summary>
    bool Type(string text);

    /// <summary>Minimises the window and restores it after <paramref name="seconds"/> of the host's time.</summary>
    void Minimise(double seconds);

    /// <summary>Moves the game's clock on by <paramref name="seconds"/>; false when the run's clock cannot be moved.</summary>
    bool AdvanceClock(double seconds);
}

/// <summary>
/// Plays a script frame by frame. A click presses on its frame and releases on the next; a drag presses on
/// its frame, moves in even steps over the following frames and releases where it ends. Names are looked up
/// when the action's frame comes, so they find what is on the screen then; a name that finds nothing is
/// reported and its action skipped.
/// </summary>
public sealed class ScriptRunner
{
    readonly IReadOnlyList<ScriptAction> actions;
    readonly List<(long Frame, PointerAction Action, Vector2 Point)> pending = [];
    // By frame, so the host's question after every drawn frame is one lookup and makes no garbage.
    readonly Dictionary<long, List<string>> screenshots = [];
    int next;

    public ScriptRunner(IReadOnlyList<ScriptAction> actions)
    {
        this.actions = actions;
        foreach (var a in actions)
        {
            if (a is not ScriptAction.Screenshot s)
                continue;
            if (!screenshots.TryGetValue(s.Frame, out var paths))
                screenshots[s.Frame] = paths = [];
            paths.Add(s.Path);
        }
    }

    public bool Finished => next >= actions.Count && pending.Count == 0;

    /// <summary>Runs what is due before frame <paramref name="frame"/> is stepped.</summary>
    public void BeforeFrame(long frame, IScriptHost host)
    {
        while (next < actions.Count && actions[next].Frame <= frame)
        {
            var action = actions[next++];
            if (action.Frame < frame)
                Log.Warning($"Script line {action.Line} is for frame {action.Frame}, which has passed; it runs now, at frame {frame}.");
            Start(action, frame, host);
        }
        // Played and dropped in one pass: a RemoveAll here would make a closure over the frame every frame.
        var kept = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.Frame == frame)
                host.Pointer(p.Action, p.Point);
            if (p.Frame > frame)
                pending[kept++] = p;
        }
        pending.RemoveRange(kept, pending.Count - kept);
    }

    /// <summary>The screenshots the script asks for after frame <paramref name="frame"/> is drawn, in the script's order.</summary>
    public IReadOnlyList<string> ScreenshotsAfter(long frame) =>
        screenshots.TryGetValue(frame, out var paths) ? paths : [];

    void Start(ScriptAction action, long frame, IScriptHost host)
    {
        switch (action)
        {
            case ScriptAction.Click click:
                if (Resolve(click.Target, click.Line, host) is { } at)
                {
                    host.Pointer(PointerAction.Down, at);
                    pending.Add((frame + 1, PointerAction.Up, at));
                }
                break;
            case ScriptAction.Drag drag:
                if (Resolve(drag.From, drag.Line, host) is { } from && Resolve(drag.To, drag.Line, host) is { } to)
                {
                    host.Pointer(PointerAction.Down, from);
                    for (var k = 1; k <= drag.Frames; k++)
                        pending.Add((frame + k, PointerAction.Move, Vector2.Lerp(from, to, k / (float)drag.Frames)));
                    pending.Add((frame + drag.Frames, PointerAction.Up, to));
                }
                break;
            case ScriptAction.Wheel wheel:
                if (Resolve(wheel.Target, wheel.Line, host) is { } over)
                    host.Wheel(over, wheel.Notches);
                break;
            case ScriptAction.Key key:
                if (!host.Key(key.Name))
                    Log.Warning($"Script line {key.Line}: \"{key.Name}\" is not a key the game knows (escape, f3, f5, f9, backspace, enter); skipped.");
                break;
            case ScriptAction.Type type:
                if (!host.Type(type.Text))
                    Log.Warning($"Script line {type.Line}: no text box has the keyboard (click one first); the typing is skipped.");
                break;
            case ScriptAction.Minimise minimise:
                host.Minimise(minimise.Seconds);
                break;
            case ScriptAction.Clock clock:
                if (!host.AdvanceClock(clock.Seconds))
                    Log.Warning($"Script line {clock.Line}: the game's clock moves only in a --fixed-step run; skipped.");
                break;
            case ScriptAction.Screenshot:
                break;
        }
    }

    static Vector2? Resolve(ScriptTarget target, int line, IScriptHost host)
    {
        switch (target)
        {
            case ScriptTarget.At at:
                return at.Point;
            case ScriptTarget.Named named:
                var found = host.Locate(named.Name);
                if (found is null)
                    Log.Warning($"Script line {line}: no active object is named \"{named.Name}\"; the action is skipped.");
                return found;
            default:
                return null;
        }
    }
}
