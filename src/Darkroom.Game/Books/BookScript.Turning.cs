using System.Collections;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Audio;
using Darkroom.Game.Services;

namespace Darkroom.Game.Books;

/// <summary>
/// Page turning on an open book: a sideways drag bends the page stack, a release settles it on a whole page,
/// a short tap selects a slot. In the middle of the book a completed turn folds back and only the counter
/// moves; near the ends the stack runs out and the outer cover folds back under it.
/// </summary>
public sealed partial class BookScript
{
    /// <summary>Longest ray of the book menu's taps and drags, in world units.</summary>
    public const float RayLength = 50f;

    /// <summary>A press lifted within this many seconds, with almost no turn, is a tap.</summary>
    public const float TapSeconds = 0.25f;

    /// <summary>Turn accumulated during a press above which it is a drag, not a tap.</summary>
    public const float TapTurnLimit = 0.1f;

    /// <summary>The largest turn one frame of dragging may add.</summary>
    public const float MaxTurnStep = 0.4f;

    public LayerMask scrollerMask;
    private bool firstHit;
    private float previousX;
    public float sens = 1f;
    public LayerMask pictureButtonsMask;
    private bool isAutoturning;
    public float autoturnTime = 0.45f;
    private float turnRatio;
    private float turnRatioMinClamp;
    private float turnRatioMaxClamp;
    private float turningChecker;
    private float tapTime;
    private int previousRatioRound;
    private int infinitPageNumber;
    private int pageNumber;
    public int middlePage = 2;
    public int lastPage = 2;
    private bool leftEnd;
    private bool rightEnd;

    /// <summary>An automatic turn is running.</summary>
    public bool IsAutoturning => isAutoturning;

    /// <summary>The number of spreads this rig can show: 0 … <see cref="lastPage"/> + <see cref="middlePage"/>.</summary>
    public int SpreadCount => lastPage + middlePage + 1;

    protected override void Update()
    {
        if (isAutoturning || closeOpen_Ratio < 1f || camera == null) return;
        if (SceneServices.Find<IBookMenuHub>() is { BlockBookScrolling: true }) return;

        var pointer = Pointer;
        if (pointer.Pressed)
        {
            firstHit = true;
            tapTime = Clock.Time;
            turningChecker = 0f;
        }
        else if (pointer.Held)
        {
            var ray = camera.ScreenPointToRay(pointer.Position);
            if (Physics.Raycast(ray, out var hit, RayLength, scrollerMask))
            {
                if (!firstHit)
                {
                    var step = Math.Clamp((hit.Point.X - previousX) * sens, -MaxTurnStep, MaxTurnStep);
                    turnRatio = Math.Clamp(turnRatio + step, turnRatioMinClamp, turnRatioMaxClamp);
                    turningChecker += Math.Abs(step);
                }

                firstHit = false;
                previousX = hit.Point.X;
                UpdatePages(true);
                UpdateMiddles();
            }
        }

        if (pointer.Released)
        {
            if (turningChecker <= TapTurnLimit && Clock.Time - tapTime <= TapSeconds)
            {
                var ray = camera.ScreenPointToRay(pointer.Position);
                if (Physics.Raycast(ray, out var hit, RayLength, pictureButtonsMask)
                    && hit.Collider?.SceneObject.GetComponentInParent<BookPictureContainer>() is { } slot)
                {
                    PagesViewManager?.SelectPictureContainer(slot);
                }
            }
            else
            {
                turnRatio = MathUtil.Round(turnRatio);
                UpdatePages(true);
                UpdateMiddles();
            }
        }
    }

    /// <summary>Places the page stack for the current turn; with <paramref name="_setPageNumber"/> a completed middle turn folds and the spread changes.</summary>
    public void UpdatePages(bool _setPageNumber)
    {
        if (_setPageNumber)
        {
            if (infinitPageNumber > middlePage && turnRatio >= 1f)
            {
                infinitPageNumber--;
                ChangePageNumber(-1);
                turnRatio -= 1f;
            }
            else if (infinitPageNumber < lastPage && turnRatio <= -1f)
            {
                infinitPageNumber++;
                ChangePageNumber(1);
                turnRatio += 1f;
            }
        }

        UpdateCovers(_setPageNumber);
        var u = turnRatio;
        var t = Math.Clamp(u, -middlePage, middlePage);
        var b = (int)MathF.Floor(MathF.Abs(u));
        var s = u >= 0f ? 1 : -1;
        var from = b * s;
        var to = (b + 1) * s;
        var f = MathUtil.Clamp01(MathF.Abs(t) - b);
        var n = pagesOrigins.Length;
        for (var i = 0; i < n; i++)
        {
            var a = i + from;
            var z = i + to;
            if (a < 0 || a >= n || z < 0 || z >= n) continue;
            var page = pagesOrigins[i];
            page.LocalPosition = Vector3.Lerp(pagesOrigins_StartPos[a], pagesOrigins_StartPos[z], f);
            page.LocalRotation = Rotations.NLerp(pagesOrigins_StartRot[a], pagesOrigins_StartRot[z], f);
            page.LocalScale = Vector3.Lerp(pagesOrigins_StartScale[a], pagesOrigins_StartScale[z], f);
            CurlPage(i, pagesOrigins_StartRot[a], pagesOrigins_StartRot[z], f);
        }
    }

    /// <summary>Folds the outer cover back over the last two turns of an end zone, and counts the spreads turned there.</summary>
    public void UpdateCovers(bool _setPageNumber)
    {
        var k = MathUtil.RoundToInt(MathF.Abs(turnRatio));
        var inLeftEnd = pageNumber <= middlePage && turnRatio > 0f;
        var inRightEnd = pageNumber >= lastPage && turnRatio < 0f;
        if (inLeftEnd || inRightEnd)
        {
            var m = Math.Max(middlePage - 2, 0);
            var q = m == middlePage ? 0f : MathUtil.Clamp01((MathF.Abs(turnRatio) - m) / (middlePage - m));
            if (inLeftEnd)
            {
                UpdateCover(leftCoverOrigin_Tr, leftCoverOpen_Tr, leftCoverLast_Tr, leftCoverBone_Tr, coverBoneOpen, coverBoneLast, q);
                leftEnd = true;
            }
            else
            {
                UpdateCover(rightCoverOrigin_Tr, rightCoverOpen_Tr, rightCoverLast_Tr, rightCoverBone_Tr, coverBoneOpen, coverBoneLast, q);
                rightEnd = true;
            }

            if (_setPageNumber && k != previousRatioRound)
            {
                var s = turnRatio >= 0f ? 1 : -1;
                var delta = (previousRatioRound - k) * s;
                previousRatioRound = k;
                ChangePageNumber(delta);
            }
        }

        if (!inLeftEnd && leftEnd)
        {
            UpdateCover(leftCoverOrigin_Tr, leftCoverOpen_Tr, leftCoverLast_Tr, leftCoverBone_Tr, coverBoneOpen, coverBoneLast, 0f);
            leftEnd = false;
        }

        if (!inRightEnd && rightEnd)
        {
            UpdateCover(rightCoverOrigin_Tr, rightCoverOpen_Tr, rightCoverLast_Tr, rightCoverBone_Tr, coverBoneOpen, coverBoneLast, 0f);
            rightEnd = false;
        }
    }

    /// <summary>Moves the spread by <paramref name="_delta"/>, saves it and tells the pages manager.</summary>
    public void ChangePageNumber(int _delta)
    {
        pageNumber += _delta;
        GameAudio.Play(GameSound.PageTurn);
        var store = SettingsStore.Current;
        store.SetInt(bookSaveName + bookOpenPagePrefs, pageNumber);
        store.FlushIfDirty();
        PagesViewManager?.NewPageOpened(pageNumber);
    }

    /// <summary>Starts the automatic turn to the next spread.</summary>
    public void AutoTurnNextPage() => StartRoutine(AutoTurnNextPageCoroutine());

    /// <summary>Turns one page toward the next spread over <see cref="autoturnTime"/>, ending exactly on it.</summary>
    public IEnumerator AutoTurnNextPageCoroutine() => AutoTurn(-1f);

    /// <summary>Turns one page toward the previous spread over <see cref="autoturnTime"/> (the keyboard's Left arrow).</summary>
    public IEnumerator AutoTurnPreviousPageCoroutine() => AutoTurn(+1f);

    // the turn ratio falls by one page toward the next spread and rises by one toward the previous
    private IEnumerator AutoTurn(float pages)
    {
        isAutoturning = true;
        var start = turnRatio;
        yield return Tweens.Play(Clock, autoturnTime, k =>
        {
            turnRatio = start + pages * k;
            UpdatePages(true);
            UpdateMiddles();
        });

        isAutoturning = false;
    }

    /// <summary>Whether a turn toward the next (<paramref name="forward"/>) or previous spread stays within the book.</summary>
    public bool CanTurn(bool forward) => IsOpen && !isAutoturning && (forward ? pageNumber < lastPage + middlePage : pageNumber > 0);
}
