using Beamstride.Engine.Core;
using Beamstride.Engine.Input;

namespace Beamstride.Engine.UI;

/// <summary>
/// A one-line text box. A click focuses it; while focused it takes the frame's typed characters,
/// Backspace deletes the last one, and Enter, Escape or a press elsewhere ends the edit and tells
/// <see cref="OnEndEdit"/>. Control characters in the typed text are ignored; Backspace and Enter
/// come from the keys.
/// </summary>
public sealed class TextField : Behaviour, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    [NonSerialized]
    private bool _focused;

    [SerializeField]
    private string _text = string.Empty;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (CharacterLimit > 0 && value.Length > CharacterLimit)
            {
                value = value[..CharacterLimit];
            }

            if (value == _text)
            {
                return;
            }

            _text = value;
            RefreshDisplay();
            OnValueChanged.Invoke(_text, Scene, this, "value listener");
        }
    }

    /// <summary>Shown in <see cref="PlaceholderLabel"/> while the text is empty.</summary>
    [field: SerializeField]
    public string Placeholder { get; set; } = string.Empty;

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    [field: SerializeField]
    public int CharacterLimit { get; set; }

    [field: SerializeField]
    public bool Interactable { get; set; } = true;

    /// <summary>Shows the text.</summary>
    [field: SerializeField]
    public Label? TextLabel { get; set; }

    /// <summary>Shows <see cref="Placeholder"/> while the text is empty.</summary>
    [field: SerializeField]
    public Label? PlaceholderLabel { get; set; }

    public bool IsFocused => _focused;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    public void Focus()
    {
        if (Scene?.GetSystem<CanvasSystem>() is { } system)
        {
            system.Select(GameObject);
        }
        else
        {
            OnSelect();
        }
    }

    /// <summary>Ends the edit (if focused) and tells the end-edit listeners.</summary>
    public void EndEdit()
    {
        if (!_focused)
        {
            return;
        }

        _focused = false;
        if (Scene?.GetSystem<CanvasSystem>() is { } system && ReferenceEquals(system.Selected, GameObject))
        {
            system.Select(null);
        }

        OnEndEdit.Invoke(_text, Scene, this, "end-edit listener");
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            eventData.Used = true;
            Focus();
        }
    }

    public void OnSelect() => _focused = true;

    public void OnDeselect() => EndEdit();

    protected override void Start() => RefreshDisplay();

    protected override void OnDisable() => EndEdit();

    protected override void Update()
    {
        if (!_focused || Scene is not { } scene)
        {
            return;
        }

        var input = scene.Input;
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            var text = _text;
            foreach (var c in typed)
            {
                if (!char.IsControl(c) && (CharacterLimit <= 0 || text.Length < CharacterLimit))
                {
                    text += c;
                }
            }

            Text = text;
        }

        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            Text = _text[..^1];
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
        {
            EndEdit();
        }
    }

    private void RefreshDisplay()
    {
        if (TextLabel.Exists())
        {
            TextLabel.Text = _text;
        }

        if (PlaceholderLabel.Exists())
        {
            PlaceholderLabel.Text = Placeholder;
            PlaceholderLabel.Enabled = _text.Length == 0;
        }
    }
}
