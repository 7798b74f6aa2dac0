using System.Globalization;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Orvik;

namespace Darkroom.Game.Economy;

/// <summary>
/// An action button that costs tokens: it shows a plain variant while tokens are off and a variant carrying the
/// price of one drawing while they are on (chosen once, when it first wakes), and forwards a press of any of its
/// buttons to <see cref="_clicked"/>.
/// </summary>
public sealed class TokenButton : Component
{
    /// <summary>On the token variant: the price of one drawing.</summary>
    public Label? _tokenCountText;

    /// <summary>Every button whose press is forwarded.</summary>
    public Button[] _buttons = [];

    /// <summary>Shown while tokens are off.</summary>
    public SceneObject? _defaultButton;

    /// <summary>Shown while tokens are on.</summary>
    public SceneObject? _tokensButton;

    /// <summary>Raised on a press of any button in <see cref="_buttons"/>; its listeners are the scene's wiring.</summary>
    public UiEvent _clicked = new();

    protected override void OnEnable()
    {
        foreach (var button in _buttons) button.OnClick.AddListener(OnButtonClicked);
    }

    protected override void OnDisable()
    {
        foreach (var button in _buttons) button.OnClick.RemoveListener(OnButtonClicked);
    }

    // chosen as soon as it wakes, so no frame shows both variants and a first tap meets the one that stays
    protected override void Awake()
    {
        var config = OrvikKit.gameConfig;
        var tokensOn = config.TokensRole != 0;
        _defaultButton?.SetActive(!tokensOn);
        _tokensButton?.SetActive(tokensOn);
        if (_tokenCountText != null) _tokenCountText.Text = config.DrawingPrice.ToString(CultureInfo.InvariantCulture);
    }

    private void OnButtonClicked() => _clicked?.Invoke();
}
