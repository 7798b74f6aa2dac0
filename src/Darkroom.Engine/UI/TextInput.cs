using System.Globalization;
using System.Numerics;
using System.Text;
using Darkroom.Engine.Input;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.UI;

/// <summary>
/// A one-line text field. A press on it takes the keyboard focus (a press anywhere else gives it up); while
/// focused it takes the typed text (any Unicode), Backspace and Delete, the arrow keys, Home and End, and
/// shows a blinking caret. Enter submits and ends the edit, Escape ends it. <see cref="OnValueChanged"/> is
/// raised on every change of the text, <see cref="OnEndEdit"/> when the focus goes. Keys are read in Update.
/// </summary>
public sealed class TextInput : Selectable
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;
    private const float BlinkPeriod = 1.06f;

    private string text = "";
    private int caret;
    private float focusTime;
    private Key repeatKey;
    private float repeatAt;
    private float textShift;
    private SceneObject? caretObject;
    private Image? caretImage;

    /// <summary>The label that shows the text.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>The label shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    /// <summary>The most characters (user-perceived, so an accented letter or an emoji counts once) that typing may reach; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>The caret's colour.</summary>
    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f, 1f);

    /// <summary>The caret's width in canvas units.</summary>
    public float CaretWidth { get; set; } = 3f;

    /// <summary>Raised with the new text on every change.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when the field loses the focus.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when Enter is pressed, just before the edit ends.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The text; setting it raises <see cref="OnValueChanged"/> when it differs.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            caret = Math.Min(caret, text.Length);
            OnValueChanged.Invoke(text);
        }
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        text = value ?? "";
        caret = Math.Min(caret, text.Length);
    }

    /// <summary>The caret's place as a UTF-16 index into the text, always between whole characters.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = SnapToBoundary(Math.Clamp(value, 0, text.Length));
    }

    /// <summary>True while the field has the keyboard focus.</summary>
    public bool IsFocused => UiSystem.Of(SceneObject.Runtime).Focused == this;

    /// <summary>True when the caret is drawn this frame (focused, in the visible half of the blink).</summary>
    public bool IsCaretVisible => IsFocused && (Clock.RealTime - focusTime) % BlinkPeriod < BlinkPeriod / 2f;

    /// <summary>Takes the keyboard focus, as a press on the field does.</summary>
    public void Focus()
    {
        if (IsActiveAndEnabled && IsInteractable) UiSystem.Of(SceneObject.Runtime).SetFocus(this);
    }

    /// <summary>Gives the focus up; raises <see cref="OnEndEdit"/> when it had it.</summary>
    public void Unfocus()
    {
        var system = UiSystem.Of(SceneObject.Runtime);
        if (system.FocusHolder == this) system.SetFocus(null);
    }

    /// <summary>A press on a focused field puts the caret at the nearest character gap.</summary>
    public override void OnPointerDown(UiPointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsFocused && TextLabel != null && TextLabel.RectTransform.ScreenPointToLocal(e.Position, out var local))
            caret = TextLabel.IndexAtPosition(local);
    }

    internal void FocusGained()
    {
        caret = text.Length;
        focusTime = Clock.RealTime;
        repeatKey = Key.None;
    }

    internal void FocusLost() => OnEndEdit.Invoke(text);

    protected override void OnDisable()
    {
        base.OnDisable();
        Unfocus();
        RefreshView();
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable)
        {
            Unfocus();
            return;
        }
        var keyboard = Keyboard;
        var textBefore = text;
        var caretBefore = caret;
        if (keyboard.TypedText.Length > 0) Insert(keyboard.TypedText);

        if (Fires(keyboard, Key.Backspace)) DeleteBackward();
        if (Fires(keyboard, Key.Delete)) DeleteForward();
        if (Fires(keyboard, Key.Left)) caret = PreviousBoundary(caret);
        if (Fires(keyboard, Key.Right)) caret = NextBoundary(caret);
        if (keyboard.IsPressed(Key.Home)) caret = 0;
        if (keyboard.IsPressed(Key.End)) caret = text.Length;
        // the caret stays lit while the player types or moves it
        if (caret != caretBefore || !ReferenceEquals(text, textBefore)) focusTime = Clock.RealTime;

        if (keyboard.IsPressed(Key.Enter))
        {
            OnSubmit.Invoke(text);
            Unfocus();
        }
        else if (keyboard.IsPressed(Key.Escape))
        {
            Unfocus();
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        RefreshView();
    }

    private void RefreshView()
    {
        if (TextLabel != null) TextLabel.Text = text;
        if (Placeholder != null) Placeholder.SceneObject.SetActive(text.Length == 0);
        KeepCaretInView();
        UpdateCaret();
    }

    /// <summary>Slides a left-aligned one-line text sideways so the caret stays inside the label's rectangle.</summary>
    private void KeepCaretInView()
    {
        if (TextLabel == null) return;
        var label = TextLabel;
        var shift = 0f;
        if ((int)label.Alignment % 3 == 0 && label.Lines.Count == 1)
        {
            var r = label.RectTransform.Rect;
            var caretX = label.CaretPosition(caret).X;
            var overflow = MathF.Max(0f, label.Lines[0].Width - r.Width);
            shift = Math.Clamp(textShift, caretX - r.XMax, caretX - r.X);
            shift = Math.Clamp(shift, 0f, overflow);
        }
        if (shift == textShift) return;
        label.RectTransform.AnchoredPosition -= new Vector2(shift - textShift, 0f);
        textShift = shift;
    }

    private void UpdateCaret()
    {
        if (TextLabel == null) return;
        if (caretObject == null || caretObject.IsDestroyed)
        {
            caretObject = new SceneObject("Caret", TextLabel.Transform);
            var rect = caretObject.AddComponent<RectTransform>();
            rect.Pivot = Vector2.Zero;
            caretImage = caretObject.AddComponent<Image>();
            caretImage.RaycastTarget = false;
        }
        var visible = SceneObject.ActiveInHierarchy && IsCaretVisible;
        caretObject.SetActive(visible);
        if (!visible || caretImage == null) return;
        caretImage.Color = CaretColor;
        var top = TextLabel.CaretPosition(caret);
        var height = TextLabel.LineHeight;
        caretImage.RectTransform.SetRectInParent(new Rect(top.X - CaretWidth * 0.5f, top.Y - height, CaretWidth, height));
    }

    private bool Fires(Keyboard keyboard, Key key)
    {
        var now = Clock.RealTime;
        if (keyboard.IsPressed(key))
        {
            repeatKey = key;
            repeatAt = now + RepeatDelay;
            return true;
        }
        if (repeatKey == key && keyboard.IsHeld(key) && now >= repeatAt)
        {
            repeatAt = now + RepeatInterval;
            return true;
        }
        if (repeatKey == key && !keyboard.IsHeld(key)) repeatKey = Key.None;
        return false;
    }

    private void Insert(string typed)
    {
        var accepted = new StringBuilder(typed.Length);
        var room = CharacterLimit > 0 ? CharacterLimit - new StringInfo(text).LengthInTextElements : int.MaxValue;
        var elements = StringInfo.GetTextElementEnumerator(typed);
        while (elements.MoveNext() && room > 0)
        {
            var element = (string)elements.Current;
            if (element.Length == 0 || char.IsControl(element[0]) || char.IsSurrogate(element[0]) && element.Length == 1) continue;
            accepted.Append(element);
            room--;
        }
        if (accepted.Length == 0) return;
        var inserted = accepted.ToString();
        var at = caret;
        Text = text.Insert(at, inserted);
        caret = at + inserted.Length;
    }

    private void DeleteBackward()
    {
        if (caret == 0) return;
        var from = PreviousBoundary(caret);
        var at = caret;
        caret = from;
        Text = text.Remove(from, at - from);
    }

    private void DeleteForward()
    {
        if (caret >= text.Length) return;
        var to = NextBoundary(caret);
        Text = text.Remove(caret, to - caret);
    }

    private int PreviousBoundary(int index)
    {
        var previous = 0;
        foreach (var start in StringInfo.ParseCombiningCharacters(text))
        {
            if (start >= index) break;
            previous = start;
        }
        return previous;
    }

    private int NextBoundary(int index)
    {
        foreach (var start in StringInfo.ParseCombiningCharacters(text))
        {
            if (start > index) return start;
        }
        return text.Length;
    }

    private int SnapToBoundary(int index)
    {
        if (index >= text.Length) return text.Length;
        var snapped = 0;
        foreach (var start in StringInfo.ParseCombiningCharacters(text))
        {
            if (start > index) break;
            snapped = start;
        }
        return snapped;
    }
}
