namespace LapLot.Lot;

public sealed partial class Car
{
    public bool hypermodeOn;

    /// <summary>Hypermode switched on or off while the car stands on the lot or races.</summary>
    public void SetHypermode(bool on) => hypermodeOn = on;
}
