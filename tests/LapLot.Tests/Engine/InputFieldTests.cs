/*
 * Exercises text entry through touches: a touched InputField takes the focus, and the world's
 * TextInput passes typing, backspace and submit to it. Both tests use Screen, which builds two
 * input boxes and one plain image in a single world and gathers what the boxes submit in one list.
 * A test touches a point, types through Input, then compares the stored value with the text on
 * show.
 */
using System.Numerics;
using LapLot.Engine;
using LapLot.Engine.Services;
using LapLot.Engine.Visuals;

namespace LapLot.Tests.Engine;

[Collection("World")]
public sealed class InputFieldTests
{
    sealed class Screen : IDisposable
    {
        public Screen()
        {
            World = new World(WorldServices.ForTests());
            World.Build(() =>
            {
                Box = MakeBox("box", new Vector2(200, 200));
                Other = MakeBox("other", new Vector2(200, 600));
                // Takes touches but has no InputField, so touching it shows what happens to the
                // focus when no box is hit.
                var plain = World.CreateScreenObject("plain");
                plain.LocalPosition = new Vector3(800, 1500, 0);
                plain.Size = new Vector2(100, 100);
                plain.AddComponent<Image>().RaycastTarget = true;
            });
            World.Step(1f / 60);
        }

        public World World { get; }

        public InputField Box { get; private set; } = null!;

        public InputField Other { get; private set; } = null!;

        public List<string> Submitted { get; } = [];

        public TextInput Input => World.State.Get<TextInput>();

        /// <summary>
        /// Presses and releases before a single step, so a whole touch fits in one frame.
        /// </summary>
        public void Touch(Vector2 at)
        {
            World.PointerDown(at);
            World.PointerUp(at);
            World.Step(1f / 60);
        }

        /// <summary>
        /// Must be called inside a build, as the constructor does, so that the text component,
        /// limit and submit handler are set before the field wakes.
        /// </summary>
        InputField MakeBox(string name, Vector2 at)
        {
            var o = World.CreateScreenObject(name);
            o.LocalPosition = new Vector3(at, 0);
            o.Size = new Vector2(300, 100);
            var shown = World.CreateScreenObject(name + "Text", o).AddComponent<Text>();
            var field = o.AddComponent<InputField>();
            field.textComponent = shown;
            field.CharacterLimit = 6;
            field.AddOnSubmit(Submitted.Add);
            return field;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_touched_box_takes_the_typing_shows_a_caret_and_hands_its_text_to_enter()
    {
        using var screen = new Screen();
        Assert.False(screen.Input.Type("ab"));

        screen.Touch(new Vector2(200, 200));
        Assert.True(screen.Box.IsFocused);
        // The tab is dropped, yet Type answers true because a box took the input.
        Assert.True(screen.Input.Type("1a\tB"));
        Assert.Equal("1aB", screen.Box.Value);
        // The caret belongs to the shown text and is not part of Value.
        Assert.Equal("1aB|", screen.Box.textComponent!.Value);
        Assert.True(screen.Input.Backspace());
        Assert.True(screen.Input.Type("🙂"));
        Assert.Equal("1a🙂", screen.Box.Value);
        // The emoji is two UTF-16 units, and one backspace must remove both.
        screen.Input.Backspace();
        Assert.Equal("1a", screen.Box.Value);
        // Two of the six characters allowed are used, so the first four of these fit and "vu" is
        // dropped.
        screen.Input.Type("xyzwvu");
        Assert.Equal("1axyzw", screen.Box.Value);

        Assert.True(screen.Input.Submit());
        Assert.Equal(["1axyzw"], screen.Submitted);
    }

    [Fact]
    public void A_touch_elsewhere_or_the_box_leaving_the_screen_takes_the_keyboard_away()
    {
        using var screen = new Screen();
        screen.Touch(new Vector2(200, 200));
        screen.Touch(new Vector2(200, 600));
        Assert.False(screen.Box.IsFocused);
        Assert.True(screen.Other.IsFocused);
        Assert.Equal(string.Empty, screen.Box.textComponent!.Value);

        screen.Touch(new Vector2(800, 1500));
        Assert.Null(screen.Input.Focused);

        screen.Touch(new Vector2(200, 200));
        // No frame runs after hiding, so the box must give up the keyboard at once.
        screen.Box.SceneObject.SetActive(false);
        Assert.False(screen.Input.Type("a"));
        Assert.False(screen.Input.Submit());
        Assert.Empty(screen.Submitted);
        Assert.Equal(string.Empty, screen.Box.Value);
    }
}
