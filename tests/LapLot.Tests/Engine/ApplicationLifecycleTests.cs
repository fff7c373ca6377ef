/*
 * Checks what a world does when the application leaves it and when it is disposed. Each test
 * attaches Recorder components that write their hooks into one shared journal, clears the journal
 * after the setup, makes the calls under test and compares the whole journal. Order and repeats
 * therefore count as much as presence, and the clear must come last in the setup because waking
 * and hiding write entries too.
 */
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Testing;

namespace LapLot.Tests.Engine;

[Collection("World")]
public class ApplicationLifecycleTests
{
    [Fact]
    public void Leaving_loses_focus_then_pauses_then_quits_once_and_reaches_hidden_components_too()
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        world.CreateObject("shown").AddComponent(new Recorder(journal));
        var hidden = world.CreateObject("hidden");
        hidden.AddComponent(new Recorder(journal));
        hidden.SetActive(false);
        journal.Clear();

        // The second Leave and the Quit after it must add nothing, so the journal holds one set of
        // entries per object.
        world.Leave();
        world.Leave();
        world.Quit();

        Assert.Equal(
            ["shown.Focus(False)", "hidden.Focus(False)", "shown.Pause(True)", "hidden.Pause(True)", "shown.Quit", "hidden.Quit"],
            journal);
        Assert.True(world.QuitRequested);
        Assert.False(world.HasFocus);
        Assert.True(world.IsPaused);
    }

    [Theory]
    [InlineData(false, false, "o.Focus(False) o.Pause(True) o.Quit")]
    [InlineData(true, false, "o.Pause(True) o.Quit")]
    [InlineData(true, true, "o.Quit")]
    [InlineData(false, true, "o.Focus(False) o.Quit")]
    public void Leaving_skips_what_already_happened(bool focusLost, bool paused, string expected)
    {
        using var world = Worlds.Create(out _);
        var journal = new List<string>();
        world.CreateObject("o").AddComponent(new Recorder(journal));
        if (focusLost)
            world.ApplicationFocus(false);
        // Focus and pause calls write their own entries, which the clear below drops. With true
        // and false, Leave then has just Pause(True) and Quit left to send.
        if (paused)
            world.ApplicationPause(true);
        journal.Clear();

        world.Leave();

        Assert.Equal(expected, string.Join(" ", journal));
    }

    [Fact]
    public void Disposing_destroys_every_object_and_puts_the_previous_log_back()
    {
        using var outer = new LogCapture();
        var journal = new List<string>();
        var log = new MemoryLogSink();
        var world = new World(WorldServices.ForTests(), 1, log);
        Assert.Same(log, Log.Sink);
        world.CreateObject("shown").AddComponent(new Recorder(journal));
        var hidden = world.CreateObject("hidden");
        world.CreateObject("child", hidden).AddComponent(new Recorder(journal));
        hidden.SetActive(false);
        world.Step(Worlds.Frame);
        journal.Clear();

        world.Dispose();
        world.Dispose();

        // The child was disabled when its parent was hidden, so destroying it runs no second
        // OnDisable.
        Assert.Equal(["child.OnDestroy", "shown.OnDisable", "shown.OnDestroy"], journal);
        Assert.Empty(world.Roots);
        Assert.Same(outer.Sink, Log.Sink);
        Assert.Throws<ObjectDisposedException>(() => world.Step(Worlds.Frame));
    }
}
