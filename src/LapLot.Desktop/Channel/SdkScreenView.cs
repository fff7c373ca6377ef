/*
 * Paints the request that SdkScreens currently holds, either a full-screen video or a payment
 * dialog, and draws nothing when there is neither. Draw picks the painter by the type of the
 * request; both paint back to front, so the background has to come first and the buttons last.
 * What it shows of the request (time left, progress, buttons, the pressed one) is read from
 * SdkScreens and never changed here, while realTime only moves the decorations. The state kept
 * between frames is the countdown text, held as a buffer, its length and the second it was built
 * for.
 */
using System.Globalization;
using System.Numerics;
using LapLot.Desktop.Painting;
using LapLot.Desktop.Rendering;
using LapLot.Engine;
using LapLot.Media;
using Raylib_cs;

namespace LapLot.Desktop.Channel;

/// <summary>Draws the sponsor screen and the test payment dialog over everything, in canvas units.</summary>
public sealed class SdkScreenView(Renderer renderer)
{
    static readonly Rgba White = Rgba.White;
    readonly char[] countdown = new char[48];
    /// <summary>
    /// No count of zero or more equals -1, so the first frame builds the text instead of returning
    /// the empty length.
    /// </summary>
    int shownSeconds = -1;
    int shownLength;

    public void Draw(SdkScreens screens, double realTime)
    {
        switch (screens.Current)
        {
            case SdkScreens.Request.Video:
                DrawVideo(screens, realTime);
                break;
            case SdkScreens.Request.Payment payment:
                DrawPayment(screens, payment);
                break;
        }
    }

    void DrawVideo(SdkScreens screens, double realTime)
    {
        Raylib.DrawRectangleGradientV(0, 0, (int)Engine.Camera.CanvasWidth, (int)Engine.Camera.CanvasHeight, new Color(40, 30, 110, 255), new Color(12, 10, 40, 255));
        renderer.DrawLabel("SPONSORED", new Vector2(540f, 150f), 48f, new Rgba(1f, 1f, 1f, 0.7f));
        renderer.DrawLabel("LapLot Turbo Wash", new Vector2(540f, 520f), 84f, White, outline: Palette.Ink);
        renderer.DrawLabel("Sparkling cars, every lap.", new Vector2(540f, 620f), 48f, new Rgba(0.85f, 0.88f, 1f));

        // A little car drives across while the "video" plays.
        var t = (float)(realTime % 2.5) / 2.5f;
        // The car's centre runs from -150 to 1230 every 2.5 seconds; halfway, at t = 0.5, it is at
        // 540.
        var x = -150f + (t * 1380f);
        var bob = MathF.Sin((float)realTime * 12f) * 6f;
        renderer.DrawPicture(new Art(ArtKinds.Car, 17), new Vector2(x, 960f + bob), new Vector2(420f, 250f), Rgba.FromHex("#FF5A66"));
        for (var i = 0; i < 5; i++)
        {
            var phase = ((float)realTime * 1.3f) + (i * 0.7f);
            renderer.DrawPicture(new Art(ArtPainter.SparkleKind), new Vector2(200f + (i * 170f), 1200f + (MathF.Sin(phase) * 40f)), new Vector2(70f, 70f), Palette.Gold);
        }

        // Rounding up keeps "Reward in 1 s" showing with 0.2 s left; the unlocked text waits until
        // nothing remains.
        var remaining = (int)MathF.Ceiling(screens.VideoRemaining);
        var length = Format(countdown, remaining);
        renderer.DrawLabel(countdown.AsSpan(0, length), new Vector2(540f, 1480f), 56f, White);
        var progress = Math.Clamp(screens.Elapsed / SdkScreens.VideoSeconds, 0f, 1f);
        renderer.DrawPicture(new Art(ArtKinds.Bar), new Vector2(540f, 1580f), new Vector2(800f, 44f), new Rgba(1f, 1f, 1f, 0.2f));
        // The centre moves with the width so the left end stays at 140: at half progress the bar
        // is 400 wide around 340, spanning 140 to 540. The floor of 0.055 gives a width of 44, so
        // the bar is never narrower than it is high.
        if (progress > 0.01f)
            renderer.DrawPicture(new Art(ArtKinds.Bar), new Vector2(140f + (400f * Math.Max(progress, 0.055f)), 1580f), new Vector2(800f * Math.Max(progress, 0.055f), 44f), Palette.Gold);

        foreach (var b in screens.Buttons)
        {
            var size = screens.Pressed == b ? b.Size * 0.94f : b.Size;
            renderer.DrawPicture(new Art(ArtKinds.CloseButton), b.Centre, size, White);
        }
    }

    /// <summary>The countdown line, rebuilt only when the second changes, so the screen allocates nothing per frame.</summary>
    int Format(char[] into, int seconds)
    {
        // The stored length describes what was last copied into the buffer, so each call must pass
        // the same array. Characters past that length may be left over from a longer text.
        if (seconds == shownSeconds)
            return shownLength;
        var text = seconds > 0 ? string.Create(CultureInfo.InvariantCulture, $"Reward in {seconds} s") : "Reward unlocked!";
        text.AsSpan().CopyTo(into);
        shownSeconds = seconds;
        shownLength = text.Length;
        return shownLength;
    }

    void DrawPayment(SdkScreens screens, SdkScreens.Request.Payment payment)
    {
        // Alpha 170 of 255 dims the game but leaves it visible, unlike the opaque video
        // background.
        Raylib.DrawRectangle(0, 0, (int)Engine.Camera.CanvasWidth, (int)Engine.Camera.CanvasHeight, new Color(8, 10, 30, 170));
        renderer.DrawPicture(new Art(ArtKinds.Panel), new Vector2(540f, 960f), new Vector2(900f, 720f), White);
        renderer.DrawPicture(new Art(ArtPainter.RoundedRectKind, 30), new Vector2(540f, 700f), new Vector2(560f, 100f), Rgba.FromHex("#FFC23D"));
        renderer.DrawLabel("TEST PAYMENT", new Vector2(540f, 700f), 60f, Palette.Ink);
        renderer.DrawLabel("Buy", new Vector2(540f, 830f), 44f, new Rgba(0.35f, 0.38f, 0.5f));
        renderer.DrawLabel(payment.ProductId, new Vector2(540f, 910f), 60f, Palette.Ink, boxWidth: 780f);
        renderer.DrawLabel("No money is charged: this dialog", new Vector2(540f, 1010f), 38f, new Rgba(0.35f, 0.38f, 0.5f), bold: false);
        renderer.DrawLabel("stands in for the store.", new Vector2(540f, 1058f), 38f, new Rgba(0.35f, 0.38f, 0.5f), bold: false);
        foreach (var b in screens.Buttons)
        {
            // Any button not named ConfirmButton gets the sell art.
            var art = b.Name == SdkScreens.ConfirmButton ? new Art(ArtKinds.BuyButton) : new Art(ArtKinds.SellButton);
            var size = screens.Pressed == b ? b.Size * 0.94f : b.Size;
            renderer.DrawPicture(art, b.Centre, size, White);
            renderer.DrawLabel(b.Label, b.Centre - new Vector2(0f, 6f), 54f, White, outline: new Rgba(0f, 0f, 0f, 0.25f));
        }
    }
}
