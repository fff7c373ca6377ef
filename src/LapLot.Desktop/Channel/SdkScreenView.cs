/*
 * Paints whichever host screen is current, once per call, and changes nothing in it. Draw picks
 * the painter by the type of the current request; SdkScreens supplies the elapsed time, the
 * buttons and the pressed button, and SdkScreenTexts supplies the wording. Later calls paint over
 * earlier ones, so each painter goes from the backdrop to the buttons. Input is handled in
 * SdkScreens against the same button rectangles, so moving a button there moves both its picture
 * and its touch area.
 */
using System.Numerics;
using LapLot.Desktop.Painting;
using LapLot.Desktop.Rendering;
using LapLot.Engine;
using LapLot.Media;
using Raylib_cs;

namespace LapLot.Desktop.Channel;

/// <summary>Draws the sponsor screen and the test payment dialog over everything, in canvas units, in the game's language.</summary>
public sealed class SdkScreenView(Renderer renderer, SdkScreenTexts texts)
{
    static readonly Rgba White = Rgba.White;
    static readonly Rgba Muted = new(0.35f, 0.38f, 0.5f);
    static readonly Rgba PriceGreen = Rgba.FromHex("#2E7D32");

    /// <summary>
    /// With no current request neither case matches and nothing is painted. The clock passed in
    /// drives only the decorative motion; countdown and progress come from the screen's own elapsed
    /// time.
    /// </summary>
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
        // The close control sits at the right of the top line; the word keeps clear of it.
        renderer.DrawLabel(texts.Term(SdkScreenTexts.Sponsored), new Vector2(540f, 150f), 48f, new Rgba(1f, 1f, 1f, 0.7f), boxWidth: 640f);
        renderer.DrawLabel(SdkScreenTexts.Brand, new Vector2(540f, 520f), 84f, White, outline: Palette.Ink, boxWidth: 960f);
        renderer.DrawLabel(texts.Term(SdkScreenTexts.Slogan), new Vector2(540f, 620f), 48f, new Rgba(0.85f, 0.88f, 1f), boxWidth: 960f);

        // A little car drives across while the "video" plays.
        var t = (float)(realTime % 2.5) / 2.5f;
        // The car's centre runs from -150 to 1230 in each 2.5-second loop; halfway, t = 0.5 puts
        // it at 540.
        var x = -150f + (t * 1380f);
        var bob = MathF.Sin((float)realTime * 12f) * 6f;
        renderer.DrawPicture(new Art(ArtKinds.Car, 17), new Vector2(x, 960f + bob), new Vector2(420f, 250f), Rgba.FromHex("#FF5A66"));
        for (var i = 0; i < 5; i++)
        {
            // Each sparkle is 0.7 radians ahead of the one to its left, so they bob as a wave
            // rather than together.
            var phase = ((float)realTime * 1.3f) + (i * 0.7f);
            renderer.DrawPicture(new Art(ArtPainter.SparkleKind), new Vector2(200f + (i * 170f), 1200f + (MathF.Sin(phase) * 40f)), new Vector2(70f, 70f), Palette.Gold);
        }

        // Rounding up keeps a started second on show: 4.2 s left reads 5, and 0 comes only when no
        // time remains, which switches the line to the reward text.
        var remaining = (int)MathF.Ceiling(screens.VideoRemaining);
        renderer.DrawLabel(texts.Countdown(remaining), new Vector2(540f, 1480f), 56f, White, boxWidth: 960f);
        var progress = Math.Clamp(screens.Elapsed / SdkScreens.VideoSeconds, 0f, 1f);
        renderer.DrawPicture(new Art(ArtKinds.Bar), new Vector2(540f, 1580f), new Vector2(800f, 44f), new Rgba(1f, 1f, 1f, 0.2f));
        // Pictures are placed by their centre, so centre and width grow together to hold the left
        // end at 140: at 0.5 the fill is 400 wide around 340, reaching 540. The 0.055 floor keeps
        // it at least 44 wide, equal to its height.
        if (progress > 0.01f)
            renderer.DrawPicture(new Art(ArtKinds.Bar), new Vector2(140f + (400f * Math.Max(progress, 0.055f)), 1580f), new Vector2(800f * Math.Max(progress, 0.055f), 44f), Palette.Gold);

        foreach (var b in screens.Buttons)
        {
            // Only the picture shrinks while pressed; the touch area remains the full size.
            var size = screens.Pressed == b ? b.Size * 0.94f : b.Size;
            renderer.DrawPicture(new Art(ArtKinds.CloseButton), b.Centre, size, White);
        }
    }

    void DrawPayment(SdkScreens screens, SdkScreens.Request.Payment payment)
    {
        // Alpha 170 of 255 dims what lies behind but leaves it visible, unlike the video's opaque
        // backdrop.
        Raylib.DrawRectangle(0, 0, (int)Engine.Camera.CanvasWidth, (int)Engine.Camera.CanvasHeight, new Color(8, 10, 30, 170));
        renderer.DrawPicture(new Art(ArtKinds.Panel), new Vector2(540f, 960f), new Vector2(900f, 720f), White);
        renderer.DrawPicture(new Art(ArtPainter.RoundedRectKind, 30), new Vector2(540f, 700f), new Vector2(560f, 100f), Rgba.FromHex("#FFC23D"));
        renderer.DrawLabel(texts.Term(SdkScreenTexts.TestPayment), new Vector2(540f, 700f), 60f, Palette.Ink, boxWidth: 520f);
        renderer.DrawLabel(texts.Term(SdkScreenTexts.Buy), new Vector2(540f, 800f), 44f, Muted, boxWidth: 780f);
        renderer.DrawLabel(texts.WhatIsBought(payment), new Vector2(540f, 875f), 60f, Palette.Ink, boxWidth: 780f);
        // What the store would charge, under what it buys.
        if (texts.Price(payment) is { } price)
            renderer.DrawLabel(price, new Vector2(540f, 955f), 56f, PriceGreen, boxWidth: 780f);
        // The store's product id, for whoever checks the order log; small, under the price.
        renderer.DrawLabel(payment.ProductId, new Vector2(540f, 1012f), 26f, new Rgba(0.35f, 0.38f, 0.5f, 0.6f), bold: false);
        renderer.DrawLabel(texts.Term(SdkScreenTexts.NothingCharged), new Vector2(540f, 1085f), 38f, Muted, bold: false, boxWidth: 780f);
        foreach (var b in screens.Buttons)
        {
            // Any button other than the confirm one gets the sell picture.
            var art = b.Name == SdkScreens.ConfirmButton ? new Art(ArtKinds.BuyButton) : new Art(ArtKinds.SellButton);
            var size = screens.Pressed == b ? b.Size * 0.94f : b.Size;
            renderer.DrawPicture(art, b.Centre, size, White);
            // The width limit uses the unshrunk size, 340 - 50 = 290, so the label keeps its fit
            // while the button is pressed.
            renderer.DrawLabel(texts.Term(b.Label), b.Centre - new Vector2(0f, 6f), 54f, White, outline: new Rgba(0f, 0f, 0f, 0.25f), boxWidth: b.Size.X - 50f);
        }
    }
}
