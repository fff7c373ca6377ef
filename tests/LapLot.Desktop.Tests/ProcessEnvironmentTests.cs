using System.Runtime.InteropServices;
using LapLot.Desktop.Hosting;

namespace LapLot.Desktop.Tests;

/// <summary>
/// Adding to the environment native libraries read, while other threads read it: the desktop program does
/// it once at start with the runtime's threads (and, under a calendar-shifting preload, a getenv on every
/// clock read) running. These tests add variables to this test process's own environment, under names of
/// their own.
/// </summary>
public sealed class ProcessEnvironmentTests
{
    static int names;

    static string NewName() => $"LAPLOT_ENVIRONMENT_TEST_{Environment.ProcessId}_{Interlocked.Increment(ref names)}";

    [Fact]
    public void An_added_variable_is_what_the_c_library_answers_and_a_present_one_is_kept()
    {
        var name = NewName();
        Assert.True(ProcessEnvironment.Add(name, "4"));
        Assert.Equal("4", NativeValue(name));

        Assert.False(ProcessEnvironment.Add(name, "16"));
        Assert.Equal("4", NativeValue(name));

        // A name that only begins like one already there is a different variable.
        Assert.True(ProcessEnvironment.Add(name + "_MORE", "é"));
        Assert.Equal("é", NativeValue(name + "_MORE"));
        Assert.Equal("4", NativeValue(name));
    }

    [Fact]
    public void Every_variable_array_a_reader_may_hold_stays_whole_while_variables_are_added()
    {
        Assert.NotNull(ProcessEnvironment.Slot());
        var held = new List<(nint Array, nint[] Entries)>();
        for (var i = 0; i < 64; i++)
        {
            held.Add(Snapshot());
            Assert.True(ProcessEnvironment.Add(NewName(), "1"));
            foreach (var (array, entries) in held)
            {
                // A freed array has the allocator's own pointers written over its first entries.
                for (var k = 0; k < entries.Length; k++)
                    Assert.True(Marshal.ReadIntPtr(array, k * IntPtr.Size) == entries[k], $"the array read before addition {held.Count} lost its entry {k} after addition {i + 1}");
            }
        }
    }

    [Fact]
    public void Readers_on_other_threads_always_find_a_variable_while_others_are_added()
    {
        var steady = NewName();
        Assert.True(ProcessEnvironment.Add(steady, "steady"));
        var misses = 0;
        using var stop = new ManualResetEventSlim();
        var readers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            while (!stop.IsSet)
            {
                if (NativeValue(steady) != "steady")
                    Interlocked.Increment(ref misses);
            }
        })).ToArray();
        foreach (var reader in readers)
            reader.Start();

        for (var i = 0; i < 256; i++)
            Assert.True(ProcessEnvironment.Add(NewName(), "1"));
        stop.Set();
        foreach (var reader in readers)
            reader.Join();

        Assert.Equal(0, misses);
    }

    static (nint, nint[]) Snapshot()
    {
        var array = Marshal.ReadIntPtr(ProcessEnvironment.Slot()!.Value);
        var entries = new List<nint>();
        for (var i = 0; Marshal.ReadIntPtr(array, i * IntPtr.Size) is var entry && entry != 0; i++)
            entries.Add(entry);
        return (array, [.. entries]);
    }

    static string? NativeValue(string name) => Marshal.PtrToStringUTF8(GetEnvironment(name));

    [DllImport("libc.so.6", EntryPoint = "getenv")]
    static extern nint GetEnvironment([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
