namespace LapLot.Core;

/// <summary>A magnitude name: the power of ten it names, the short name shown after numbers and the long name.</summary>
public readonly struct ExponentName(int digits, string abbr, string name)
{
    public readonly int digits = digits;
    public readonly string abbr = abbr;
    public readonly string name = name;
}
