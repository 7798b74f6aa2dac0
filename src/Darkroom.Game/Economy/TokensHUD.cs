using System.Numerics;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Orvik;

namespace Darkroom.Game.Economy;

/// <summary>
/// The token counter of the heads-up display: the count on a label, a short pulse of the whole counter when the
/// count changes, and a button that opens the more-tokens popup. With tokens off it stays in place, fully
/// transparent and untouchable. Listens to the wallet only while enabled.
/// </summary>
public sealed class TokensHUD : Component
{
    /// <summary>Seconds one pulse takes.</summary>
    public const float PulseDuration = 0.45f;

    /// <summary>The pulse's scale coefficient; the triangle wave peaks half-way, at 1 + (this − 1) / 2.</summary>
    public const float PulseScale = 1.2f;

    /// <summary>The message the counter's button opens the popup with.</summary>
    public const string OpenMessage = "More Tokens";

    public MoreTokensPopup? _moreTokensPopup;

    /// <summary>Shows the count.</summary>
    public Label? _countText;

    /// <summary>Opens the more-tokens popup.</summary>
    public Button? _button;

    private Tween? pulse;


    /// <summary>Whether the counter's button accepts presses; the first-drawing tutorial turns it off for its run.</summary>
    public bool IsButtonInteractable
    {
        get => _button?.Interactable ?? false;
        set
        {
            if (_button != null) _button.Interactable = value;
        }
    }

    /// <summary>True while a pulse runs.</summary>
    public bool IsPulsing => pulse is { IsRunning: true };

    protected override void OnEnable()
    {
        var group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        var tokensOn = OrvikKit.gameConfig.TokensRole != 0;
        group.Alpha = tokensOn ? 1f : 0f;
        // an invisible counter must not open a popup with nothing in it
        group.BlocksRaycasts = tokensOn;
        group.Interactable = tokensOn;
        OnTokensCountChanged(Wallet.TokenCount, Wallet.TokenCount);
        Wallet.TokenCountChanged += OnTokensCountChanged;
        _button?.OnClick.AddListener(OnButtonClicked);
    }

    protected override void OnDisable()
    {
        Wallet.TokenCountChanged -= OnTokensCountChanged;
        _button?.OnClick.RemoveListener(OnButtonClicked);
        // deactivation stopped a running pulse wherever it was; the counter must not stay enlarged
        Transform.LocalScale = Vector3.One;
    }

    protected override void Start() => OnTokensCountChanged(Wallet.TokenCount, Wallet.TokenCount);

    private void OnTokensCountChanged(int newValue, int previousValue)
    {
        var newText = CounterText.LetterizeZeros(newValue);
        if (IsPulsing)
        {
            pulse!.Stop();
            Transform.LocalScale = Vector3.One;
        }

        if (newValue != previousValue && SceneObject.ActiveInHierarchy)
        {
            Pulse(newText);
            return;
        }

        if (_countText != null) _countText.Text = newText;
    }

    private void OnButtonClicked() => _moreTokensPopup?.Open(OpenMessage);

    // the count changes half-way, at the pulse's widest
    private void Pulse(string newText)
    {
        var textUpdated = false;
        void Step(float t)
        {
            if (!textUpdated && t >= 0.5f)
            {
                if (_countText != null) _countText.Text = newText;
                textUpdated = true;
            }

            var f = Math.Clamp(t - MathF.Floor(t), 0f, 1f);
            var p = Math.Clamp(0.5f - MathF.Abs(f - 0.5f), 0f, 1f);
            var scale = 1f + (PulseScale - 1f) * p;
            Transform.LocalScale = new Vector3(scale, scale, scale);
        }

        Step(0f);
        pulse = Tweens.Value(SceneObject, this, PulseDuration, Ease.Linear, Step).OnComplete(() =>
        {
            Transform.LocalScale = Vector3.One;
            // a pulse cut short of its middle by a frame longer than half the pulse still shows the count
            if (!textUpdated && _countText != null) _countText.Text = newText;
        });
    }
}
