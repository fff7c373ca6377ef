/*
 * Turns the current world into one indented JSON object and, if asked, puts it in a file. Write
 * goes through the sections in a fixed order, taking the game's part from the world, SceneQueries
 * and GameStateReport, and the host's part from the lists the caller passes in. WriteFile makes
 * the target folder, calls Write for the text and hands it to AtomicFile. No state is kept between
 * calls, so each dump reflects the world as it is read during that call.
 */
using System.Text.Json;
using LapLot.Engine;
using LapLot.Engine.Files;
using LapLot.Engine.Visuals;
using LapLot.Scenes;

namespace LapLot.Desktop.Hosting;

/// <summary>
/// What the player sees, as JSON: the scene, the frame, every active text (the lines of the host's own screens
/// among them), the parking spots, every object a touch can land on (with its canvas centre) and the open
/// popups. End-to-end tests read it.
/// </summary>
public static class StateDump
{
    /// <summary>
    /// The host's lists are merged into the game's own arrays without a mark of origin, so a reader
    /// finds both under "texts", "objects" and "popups". A null hostTexts counts as an empty list.
    /// </summary>
    public static string Write(World world, IReadOnlyList<string> hostPopups, IReadOnlyList<(string Name, System.Numerics.Vector2 Centre)> hostObjects, IReadOnlyList<(string Name, string Text)>? hostTexts = null)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because it buffers: disposing it flushes the last bytes
        // into the stream, which stays open for the read below. Reading inside the block could
        // give cut-off JSON.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("scene", world.Scenes.ActiveSceneName);
            json.WriteNumber("frame", world.Time.FrameCount);

            json.WriteStartArray("texts");
            foreach (var o in world.AllObjects())
            {
                if (!o.ActiveInHierarchy)
                    continue;
                foreach (var c in o.Components)
                {
                    // The test is per component, so an object with two enabled texts gives two
                    // entries under the same name, and a disabled text on an active object gives
                    // none.
                    if (c is Text t && t.IsActiveAndEnabled)
                    {
                        json.WriteStartObject();
                        json.WriteString("name", o.Name);
                        json.WriteString("text", t.Value);
                        json.WriteEndObject();
                    }
                }
            }
            foreach (var (name, text) in hostTexts ?? [])
            {
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteString("text", text);
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartArray("spots");
            foreach (var s in GameStateReport.Spots(world))
            {
                json.WriteStartObject();
                json.WriteNumber("index", s.Index);
                // Math.Round takes an exact half to the even digit: 12.25 is written as 12.2 and
                // 12.75 as 12.8. A comparison against these values needs a tolerance of about
                // 0.05.
                json.WriteNumber("x", Math.Round(s.CanvasCentre.X, 1));
                json.WriteNumber("y", Math.Round(s.CanvasCentre.Y, 1));
                json.WriteBoolean("unlocked", s.Unlocked);
                if (s.Car is { } car)
                {
                    json.WriteStartObject("car");
                    json.WriteNumber("level", car.Level);
                    json.WriteNumber("specialLevel", car.SpecialLevel);
                    json.WriteBoolean("racing", car.Racing);
                    json.WriteBoolean("wrapped", car.Wrapped);
                    // Only a racing car has its own position and heading here; for any other, a
                    // reader has just the x and y of the spot.
                    if (car.Racing)
                    {
                        json.WriteNumber("x", Math.Round(car.CanvasCentre.X, 1));
                        json.WriteNumber("y", Math.Round(car.CanvasCentre.Y, 1));
                        json.WriteNumber("heading", Math.Round(car.Heading, 1));
                    }
                    json.WriteEndObject();
                }
                else
                {
                    // An empty spot still carries the key, with null as its value, whereas
                    // "track", "wheel" and "foldout" are left out altogether when there is nothing
                    // to report.
                    json.WriteNull("car");
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartArray("objects");
            foreach (var o in world.AllObjects())
            {
                if (!o.ActiveInHierarchy || !SceneQueries.TakesTouches(o))
                    continue;
                var centre = SceneQueries.CanvasCentre(world, o);
                var size = SceneQueries.CanvasSize(world, o);
                json.WriteStartObject();
                json.WriteString("name", o.Name);
                json.WriteNumber("x", Math.Round(centre.X, 1));
                json.WriteNumber("y", Math.Round(centre.Y, 1));
                json.WriteNumber("width", Math.Round(size.X, 1));
                json.WriteNumber("height", Math.Round(size.Y, 1));
                // Any space other than Screen is reported as "world".
                json.WriteString("space", o.Space == Space.Screen ? "screen" : "world");
                json.WriteEndObject();
            }
            foreach (var (name, centre) in hostObjects)
            {
                // Host entries have a name and centre but no width, height or space, so a reader
                // must treat those three as optional.
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteNumber("x", Math.Round(centre.X, 1));
                json.WriteNumber("y", Math.Round(centre.Y, 1));
                json.WriteEndObject();
            }
            json.WriteEndArray();

            if (GameStateReport.Track(world) is { } track)
            {
                json.WriteStartObject("track");
                json.WriteNumber("halfWidth", Math.Round(track.HalfWidth, 1));
                json.WriteStartArray("path");
                foreach (var p in track.Path)
                {
                    json.WriteStartObject();
                    json.WriteNumber("x", Math.Round(p.X, 1));
                    json.WriteNumber("y", Math.Round(p.Y, 1));
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }

            if (GameStateReport.Wheel(world) is { } wheel)
            {
                json.WriteStartObject("wheel");
                json.WriteNumber("spinCount", wheel.SpinCount);
                json.WriteBoolean("rewardOpen", wheel.RewardOpen);
                json.WriteNumber("reward", wheel.Reward);
                json.WriteStartArray("rings");
                foreach (var ring in wheel.Rings)
                {
                    json.WriteStartObject();
                    json.WriteString("name", ring.Name);
                    // Angles keep three decimals where positions keep one: 0.0625 is written as
                    // 0.062.
                    json.WriteNumber("angle", Math.Round(ring.Angle, 3));
                    json.WriteNumber("landed", ring.Landed);
                    json.WriteNumber("labelUnderPointer", ring.LabelUnderPointer);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }

            if (GameStateReport.Foldout(world) is { } foldout)
            {
                json.WriteStartObject("foldout");
                json.WriteBoolean("open", foldout.Open);
                json.WriteBoolean("languageListOpen", foldout.LanguageListOpen);
                json.WriteBoolean("sound", foldout.SoundOn);
                json.WriteBoolean("muted", foldout.Muted);
                json.WriteBoolean("notifications", foldout.NotificationsOn);
                json.WriteString("language", foldout.Language);
                json.WriteEndObject();
            }

            json.WriteStartArray("popups");
            // The three sources may name the same popup; Distinct lists it once, so "a", "b" from
            // one and "b" from another give two entries. The comparison is case-sensitive.
            foreach (var p in SceneQueries.OpenPopups(world).Concat(GameStateReport.OpenPopups(world)).Concat(hostPopups).Distinct())
                json.WriteStringValue(p);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    public static void WriteFile(World world, IReadOnlyList<string> hostPopups, IReadOnlyList<(string Name, System.Numerics.Vector2 Centre)> hostObjects, string path, IReadOnlyList<(string Name, string Text)>? hostTexts = null)
    {
        // The path is made absolute first because a bare "state.json" has an empty directory name,
        // while its full path yields the working directory. A root path yields null, and folder
        // creation is skipped.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // The whole text is built before AtomicFile is called, so an exception while reading the
        // world leaves an existing file at the path untouched.
        AtomicFile.Write(path, Write(world, hostPopups, hostObjects, hostTexts));
    }
}
