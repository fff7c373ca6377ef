/*
 * Builds the prize wheel's two lists of segments from JSON text and keeps one shared copy in
 * Default. LoadEmbedded finds the embedded resource and hands its text to Parse, which
 * deserialises it and asks Validate for the first problem. Only a text with no problem becomes a
 * wheel of its own; the failures handled here are logged and end in BuiltIn. The constructor is
 * private, so an instance holds either validated rings or the built-in ones.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using LapLot.Engine;

namespace LapLot.Rewards;

/// <summary>
/// The segments of the wheel's two rings, authored in the game's "wheel.json": the inner ring sets the
/// prize (<see cref="RewardEffect.Equals"/>, above zero), the outer ring modifies it (any other effect).
/// A missing, damaged or unusable file is logged and the built-in rings are used.
/// </summary>
public sealed class WheelSegments
{
    /// <summary>
    /// Must match the embedded resource's name exactly, including case; otherwise the lookup
    /// returns null and the built-in wheel is used.
    /// </summary>
    public const string ResourceName = "LapLot.Content.wheel.json";
    public const int MinSegments = 2;
    public const int MaxSegments = 16;

    /// <summary>
    /// SpinReward keeps its data in public fields, which System.Text.Json ignores unless
    /// IncludeFields is set. Effects must be written by name: "Add" is read, while a bare number
    /// raises a JsonException and so rejects the whole file.
    /// </summary>
    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    WheelSegments(IReadOnlyList<SpinReward> inner, IReadOnlyList<SpinReward> outer)
    {
        Inner = inner;
        Outer = outer;
    }

    /// <summary>
    /// Static initialisers run in textual order, and this one reaches Parse, so options has to stay
    /// declared above it. Below it, options would still be null, the serializer would skip
    /// SpinReward's fields and the labels would arrive empty.
    /// </summary>
    public static WheelSegments Default { get; } = LoadEmbedded();

    public IReadOnlyList<SpinReward> Inner { get; }

    public IReadOnlyList<SpinReward> Outer { get; }

    public static WheelSegments LoadEmbedded()
    {
        using var stream = typeof(WheelSegments).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null)
        {
            Log.Error($"Wheel segments \"{ResourceName}\" are missing from the game; using the built-in wheel.");
            return BuiltIn();
        }
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads a segments text; anything wrong with it is logged and answered with the built-in wheel.</summary>
    public static WheelSegments Parse(string json)
    {
        try
        {
            // The JSON text "null" deserialises to null without an error, so it is turned into an
            // exception here to share the catch below.
            var file = JsonSerializer.Deserialize<WheelFile>(json, options) ?? throw new JsonException("the file is empty");
            if (Validate(file) is { } problem)
                Log.Error($"Wheel segments rejected: {problem}; using the built-in wheel.");
            else
                return new WheelSegments(file.layers![0]!.rewards!.ConvertAll(r => r!), file.layers[1]!.rewards!.ConvertAll(r => r!));
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Wheel segments could not be read: {e.Message}; using the built-in wheel.");
        }
        // Reached both after a rejection, which falls out of the try, and after a caught
        // exception.
        return BuiltIn();
    }

    /// <summary>
    /// Returns the first problem found, or null when the file is usable; Parse's null-forgiving
    /// operators rely on these checks. Positions in messages count from one, so i = 2 reads
    /// "segment 3".
    /// </summary>
    static string? Validate(WheelFile file)
    {
        if (file.layers is not { Count: 2 })
            return "the wheel needs exactly two rings";
        for (var l = 0; l < 2; l++)
        {
            var ring = l == 0 ? "the inner ring" : "the outer ring";
            if (file.layers[l]?.rewards is not { } rewards || rewards.Count < MinSegments || rewards.Count > MaxSegments)
                return $"{ring} needs {MinSegments} to {MaxSegments} segments";
            for (var i = 0; i < rewards.Count; i++)
            {
                var r = rewards[i];
                if (r is null || string.IsNullOrWhiteSpace(r.displayName))
                    return $"segment {i + 1} of {ring} has no label";
                // Must come before the sign checks: infinity would pass the inner ring's "above
                // zero" test, and the outer ring has no other test that stops NaN.
                if (!float.IsFinite(r.value))
                    return $"segment {i + 1} of {ring} has no usable value";
                if (l == 0 && (r.effect != RewardEffect.Equals || !(r.value > 0)))
                    return $"segment {i + 1} of {ring} does not set a prize above zero";
                if (l == 1 && r.effect == RewardEffect.Equals)
                    return $"segment {i + 1} of {ring} replaces the prize instead of modifying it";
                // Float division by zero yields infinity or NaN instead of throwing, so it would
                // go unnoticed until a prize was computed.
                if (l == 1 && r.effect == RewardEffect.Divide && r.value == 0)
                    return $"segment {i + 1} of {ring} divides by zero";
            }
        }
        return null;
    }

    /// <summary>
    /// Not passed through Validate, so edits must keep its rules by hand. Each call creates new
    /// SpinReward objects, whose fields are mutable, so wheels do not share them.
    /// </summary>
    static WheelSegments BuiltIn() => new(
        [
            new("10", RewardEffect.Equals, 10), new("20", RewardEffect.Equals, 20), new("15", RewardEffect.Equals, 15), new("50", RewardEffect.Equals, 50),
            new("10", RewardEffect.Equals, 10), new("30", RewardEffect.Equals, 30), new("15", RewardEffect.Equals, 15), new("100", RewardEffect.Equals, 100),
        ],
        [
            new("x2", RewardEffect.Multiply, 2), new("+10", RewardEffect.Add, 10), new("x3", RewardEffect.Multiply, 3), new("x1.5", RewardEffect.Multiply, 1.5f),
            new("x2", RewardEffect.Multiply, 2), new("+25", RewardEffect.Add, 25), new("x5", RewardEffect.Multiply, 5), new("x2", RewardEffect.Multiply, 2),
        ]);

    sealed class WheelFile
    {
        [JsonInclude]
        public List<RingFile?>? layers { get; set; }
    }

    /// <summary>
    /// A ring's role comes from its position in layers, first inner and then outer, not from
    /// layerName.
    /// </summary>
    sealed class RingFile
    {
        [JsonInclude]
        public string? layerName { get; set; }

        [JsonInclude]
        public List<SpinReward?>? rewards { get; set; }
    }
}
