using LapLot.Engine.Input;

namespace LapLot.Engine.Visuals;

/// <summary>
/// A one-line box the player types into. A touch on it gives it the keyboard (<see cref="TextInput"/>); a
/// touch anywhere else, or the box leaving the screen, takes the keyboard away. While it has the keyboard the
/// host's typed characters go into it, backspace takes the last one back, and Enter runs its submit actions
/// with the text. <see cref="Value"/> is what was typed; <see cref="textComponent"/> shows it, with a caret
/// while the box has the keyboard.
/// </summary>
public sealed class InputField : Component, IPointerHandler
{
    /// <summary>Shown after the text while the box has the keyboard.</summary>
    public const char Caret = '|';

    readonly List<Action<string>> onSubmit = [];
    string value = string.Empty;

    /// <summary>The text object that shows the value; set by the scene.</summary>
    public Text? textComponent;

    /// <summary>The most characters the box holds; typing past it is ignored.</summary>
    public int CharacterLimit { get; set; } = 24;

    public string Value
    {
        get => value;
        set
        {
            this.value = value.Length > CharacterLimit ? value[..CharacterLimit] : value;
            Show();
        }
    }

    public bool IsFocused => World.State.Get<TextInput>().Focused == this;

    /// <summary>Runs with the text when Enter is pressed in the box.</summary>
    public void AddOnSubmit(Action<string> action) => onSubmit.Add(action);

    public void OnPointerDown(PointerEventData pointer) => World.State.Get<TextInput>().Focus(this);

    public void OnDrag(PointerEventData pointer)
    {
    }

    public void OnPointerUp(PointerEventData pointer)
    {
    }

    internal void Type(ReadOnlySpan<char> typed)
    {
        var room = CharacterLimit - value.Length;
        var kept = new System.Text.StringBuilder(value, CharacterLimit);
        foreach (var c in typed)
        {
            if (room <= 0)
                break;
            // Control characters (a tab, a newline pasted in) have no place on one line.
            if (char.IsControl(c))
                continue;
            kept.Append(c);
            room--;
        }
        value = kept.ToString();
        Show();
    }

    internal void Backspace()
    {
        if (value.Length == 0)
            return;
        // A character outside the basic plane is two chars; it goes as one.
        var cut = value.Length >= 2 && char.IsSurrogatePair(value[^2], value[^1]) ? 2 : 1;
        value = value[..^cut];
        Show();
    }

    internal void Submit()
    {
        for (var i = 0; i < onSubmit.Count; i++)
        {
            try
            {
                onSubmit[i](value);
            }
            catch (Exception e)
            {
                Log.Error($"Submitting \"{Name}\" failed: {e}");
            }
        }
    }

    /// <summary>Shows the value, and the caret while the box has the keyboard.</summary>
    internal void Show()
    {
        if (textComponent is null)
            return;
        textComponent.Value = IsFocused ? value + Caret : value;
    }

    protected override void Awake() => Show();

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    void Release()
    {
        var input = World.State.Get<TextInput>();
        if (input.Focused == this)
            input.Focus(null);
    }
}

/// <summary>
/// The keyboard's text of one world: which <see cref="InputField"/> has it, and the host's typing into it.
/// The host calls these before the frame they belong to is stepped, as it tells of key presses.
/// </summary>
public sealed class TextInput
{
    public InputField? Focused { get; private set; }

    /// <summary>The text input of the running world.</summary>
    public static TextInput Current => WorldState.Of<TextInput>();

    /// <summary>Gives the keyboard to <paramref name="field"/>, or to nothing.</summary>
    public void Focus(InputField? field)
    {
        if (field == Focused)
            return;
        var before = Focused;
        Focused = field;
        before?.Show();
        field?.Show();
    }

    /// <summary>Types into the box that has the keyboard; false when none has it.</summary>
    public bool Type(ReadOnlySpan<char> text)
    {
        if (Live() is not { } field)
            return false;
        field.Type(text);
        return true;
    }

    /// <summary>Takes back the last character typed; false when no box has the keyboard.</summary>
    public bool Backspace()
    {
        if (Live() is not { } field)
            return false;
        field.Backspace();
        return true;
    }

    /// <summary>Enter: runs the submit actions of the box that has the keyboard; false when none has it.</summary>
    public bool Submit()
    {
        if (Live() is not { } field)
            return false;
        field.Submit();
        return true;
    }

    /// <summary>A touch went down on <paramref name="pressed"/> (or on nothing): a box other than the one touched loses the keyboard.</summary>
    internal void PointerDown(SceneObject? pressed)
    {
        if (Focused is { } field && (pressed is null || pressed != field.SceneObject))
            Focus(null);
    }

    InputField? Live()
    {
        if (Focused is { IsDestroyed: false, IsActiveAndEnabled: true } field)
            return field;
        Focused = null;
        return null;
    }
}
