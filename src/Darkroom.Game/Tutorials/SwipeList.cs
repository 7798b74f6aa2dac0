using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;

namespace Darkroom.Game.Tutorials;

/// <summary>
/// The intro slides' row of cards: Next slides the row by one card while the camera's background fades to
/// that card's colour and the page dots follow; Next on the last card stores that the slides were seen and
/// loads the main scene.
/// </summary>
public sealed class SwipeList : Component
{
    public const string SlidesTutorialDoneKey = "SlidesTutorialDone";

    public DotMinimap? _dotMinimap;

    /// <summary>The cards, left to right; all as wide as the first.</summary>
    public RectTransform[] _cards = [];

    /// <summary>The row holding the cards: its spacing is read, its anchored position moved.</summary>
    public HorizontalLayoutGroup? _listLayoutGroup;

    /// <summary>Seconds one slide takes.</summary>
    public float _animationDuration = 1f;

    public string _mainSceneName = "MainScene";

    /// <summary>The camera's background colour per card.</summary>
    public Color[] _backgroundColors = [];

    public Camera? _camera;

    private Tween? slide;
    private int pageNumber;
    private SceneLoadOperation? mainSceneLoad;


    /// <summary>The current card from 0; writing clamps to the cards and slides there.</summary>
    public int PageNumber
    {
        get => pageNumber;
        set
        {
            pageNumber = Math.Clamp(value, 0, Math.Max(0, _cards.Length - 1));
            UpdateViewSmoothly();
        }
    }

    /// <summary>The load of the main scene once Next was pressed on the last card.</summary>
    public SceneLoadOperation? MainSceneLoad => mainSceneLoad;

    /// <summary>The Next button: the following card, or past the last one the main scene.</summary>
    public void Next()
    {
        if (pageNumber < _cards.Length - 1)
        {
            PageNumber = pageNumber + 1;
            return;
        }

        // a second press while the main scene loads must not queue a second load
        if (mainSceneLoad != null) return;
        var store = SettingsStore.Current;
        store.SetInt(SlidesTutorialDoneKey, 1);
        store.FlushIfDirty();
        mainSceneLoad = SceneObject.Runtime.Scenes.LoadAsync(_mainSceneName);
    }

    /// <summary>The row's anchored x for a page: one card width plus the spacing per page, to the left.</summary>
    public float RowOffset(int page)
    {
        var width = _cards.Length > 0 ? _cards[0].Size.X : 0f;
        var spacing = _listLayoutGroup?.Spacing ?? 0f;
        return -page * (spacing + width);
    }

    protected override void Start()
    {
        if (_dotMinimap != null) _dotMinimap.AnimationDuration = _animationDuration;
        UpdateViewImmediately();
    }

    private void UpdateViewImmediately()
    {
        slide?.Stop();
        if (_dotMinimap != null) _dotMinimap.PageNumber = pageNumber;
        if (_camera != null && _backgroundColors.Length > 0) _camera.BackgroundColor = TargetColor();
        SetRowX(RowOffset(pageNumber));
    }

    private void UpdateViewSmoothly()
    {
        var startX = RowX();
        var startColor = _camera?.BackgroundColor ?? Color.Black;
        if (_dotMinimap != null) _dotMinimap.PageNumber = pageNumber;
        void Step(float t)
        {
            if (_camera != null && _backgroundColors.Length > 0)
            {
                _camera.BackgroundColor = Color.Lerp(startColor, TargetColor(), t);
            }

            var targetX = RowOffset(pageNumber);
            SetRowX(startX + (targetX - startX) * t);
        }

        slide?.Stop();
        Step(0f);
        slide = Tweens.Value(SceneObject, this, _animationDuration, Ease.Linear, Step).OnComplete(UpdateViewImmediately);
    }

    // a page without its own colour keeps the last one given
    private Color TargetColor() => _backgroundColors[Math.Min(pageNumber, _backgroundColors.Length - 1)];

    private float RowX() => _listLayoutGroup?.RectTransform.AnchoredPosition.X ?? 0f;

    private void SetRowX(float x)
    {
        if (_listLayoutGroup == null) return;
        var row = _listLayoutGroup.RectTransform;
        row.AnchoredPosition = new Vector2(x, row.AnchoredPosition.Y);
    }
}
