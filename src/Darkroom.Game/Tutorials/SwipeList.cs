using System.Collections;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI;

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

    private int _pageNumber;
    private Routine? _lastCoroutine;
    private SceneLoadOperation? mainSceneLoad;

    /// <summary>The current card from 0; writing clamps to the cards and slides there.</summary>
    public int PageNumber
    {
        get => _pageNumber;
        set
        {
            _pageNumber = Math.Clamp(value, 0, Math.Max(0, _cards.Length - 1));
            StopRoutine(_lastCoroutine);
            _lastCoroutine = StartRoutine(UpdateViewSmoothlyCoroutine());
        }
    }

    /// <summary>The load of the main scene once Next was pressed on the last card.</summary>
    public SceneLoadOperation? MainSceneLoad => mainSceneLoad;

    /// <summary>The Next button: the following card, or past the last one the main scene.</summary>
    public void Next()
    {
        if (_pageNumber < _cards.Length - 1)
        {
            PageNumber = _pageNumber + 1;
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
        StopRoutine(_lastCoroutine);
        if (_dotMinimap != null) _dotMinimap.PageNumber = _pageNumber;
        if (_camera != null && _backgroundColors.Length > 0) _camera.BackgroundColor = TargetColor();
        SetRowX(RowOffset(_pageNumber));
    }

    private IEnumerator UpdateViewSmoothlyCoroutine()
    {
        var startTime = Clock.Time;
        var startX = RowX();
        var startColor = _camera?.BackgroundColor ?? Color.Black;
        if (_dotMinimap != null) _dotMinimap.PageNumber = _pageNumber;

        while (true)
        {
            var elapsed = Clock.Time - startTime;
            if (elapsed > _animationDuration)
            {
                // this task is the one recorded; it ends here instead of stopping itself
                _lastCoroutine = null;
                UpdateViewImmediately();
                yield break;
            }

            var t = _animationDuration > 0f ? Math.Clamp(elapsed / _animationDuration, 0f, 1f) : 1f;
            if (_camera != null && _backgroundColors.Length > 0)
            {
                _camera.BackgroundColor = Color.Lerp(startColor, TargetColor(), t);
            }

            var targetX = RowOffset(_pageNumber);
            SetRowX(startX + (targetX - startX) * t);
            yield return Wait.Frame;
        }
    }

    // a page without its own colour keeps the last one given
    private Color TargetColor() => _backgroundColors[Math.Min(_pageNumber, _backgroundColors.Length - 1)];

    private float RowX() => _listLayoutGroup?.RectTransform.AnchoredPosition.X ?? 0f;

    private void SetRowX(float x)
    {
        if (_listLayoutGroup == null) return;
        var row = _listLayoutGroup.RectTransform;
        row.AnchoredPosition = new Vector2(x, row.AnchoredPosition.Y);
    }
}
