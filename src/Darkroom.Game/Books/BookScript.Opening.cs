using System.Collections;
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Routines;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Storage;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Services;
using Orvik;

namespace Darkroom.Game.Books;

/// <summary>Opening and closing: the body travels to the open point while covers and pages swing through their authored poses.</summary>
public sealed partial class BookScript
{
    /// <summary>Suffix of the settings key that holds the spread a book was last on.</summary>
    public const string bookOpenPagePrefs = "_OpenPage";

    public float bookOpen_Time = 0.6f;
    public float bookClose_Time = 0.5f;
    private Book_SO? bookData;
    private string bookSaveName = "";
    private bool initialized;
    public Transform? bookTr;
    public PagesViewManager? PagesViewManager;
    private Camera? camera;
    private Vector3 bookMenuPos;
    private Quaternion bookMenuRot = Quaternion.Identity;
    private Transform? bookOpenPointTr;
    private float closeOpen_Ratio;

    public Transform? leftCoverOrigin_Tr, leftCoverStart_Tr, leftCoverOpen_Tr, leftCoverLast_Tr;
    public Transform? rightCoverOrigin_Tr, rightCoverStart_Tr, rightCoverOpen_Tr, rightCoverLast_Tr;
    public Transform? leftCoverBone_Tr, rightCoverBone_Tr;
    public float coverBoneStart, coverBoneOpen, coverBoneLast;
    public Transform? baseCoverOrigin_Tr;

    public Transform[] pagesOrigins = [];
    public List<Transform> pagesEndLeft_Trs = new();
    public List<Transform> pagesEndRight_Trs = new();
    public Vector3 pagesEndLocalPos_Close;
    public Vector3 pagesEndLocalPos_Open;
    public Vector3[] pagesOrigins_ClosePos = [];
    public Quaternion[] pagesOrigins_CloseRot = [];
    public Vector3[] pagesOrigins_CloseScale = [];
    public Vector3[] pagesOrigins_StartPos = [];
    public Quaternion[] pagesOrigins_StartRot = [];
    public Vector3[] pagesOrigins_StartScale = [];
    public MiddlePageHelper[] middlePageHelpers = [];
    public float middleUpOffset = 0.05f;

    /// <summary>Objects shown only while the book is not closed (the page contents), so closed books draw no page labels.</summary>
    public List<SceneObject> openOnlyObjects = new();

    /// <summary>0 closed … 1 open.</summary>
    public float CloseOpenRatio => closeOpen_Ratio;

    /// <summary>The book is fully open: page turning and slot taps are live.</summary>
    public bool IsOpen => closeOpen_Ratio >= 1f;

    /// <summary>The spread shown, from 0.</summary>
    public int PageNumber => pageNumber;

    /// <summary>The turn in pages: 0 at rest on the current spread, negative toward the next.</summary>
    public float TurnRatio => turnRatio;

    /// <summary>Reads the saved page; only its first call does anything.</summary>
    public void Initialization()
    {
        if (initialized) return;
        closeOpen_Ratio = 0f;
        pageNumber = SettingsStore.Current.GetInt(bookSaveName + bookOpenPagePrefs, 0);
        // a stored page past this rig's last spread (a damaged or foreign file) would show no pages at all
        pageNumber = Math.Clamp(pageNumber, 0, lastPage + middlePage);
        infinitPageNumber = Math.Clamp(pageNumber, middlePage, lastPage);
        initialized = true;
    }

    /// <summary>Opens the book: it leaves the row, travels to the open point and swings open on its saved spread.</summary>
    public IEnumerator OpenBook()
    {
        SceneServices.Find<IBookTutorial>()?.NextStep_Tutor1();
        SetSelectionColliderActive(false);
        Initialization();
        if (bookTr != null)
        {
            bookMenuPos = bookTr.Position;
            bookMenuRot = bookTr.Rotation;
            bookTr.SetParent(booksManager?.Transform, keepWorldPose: true);
        }

        SetOpenOnlyShown(true);
        yield return Tweens.Play(Clock, bookOpen_Time, k =>
        {
            closeOpen_Ratio = k;
            UpdateCloseOpen();
        });

        PagesViewManager?.NewPageOpened(pageNumber);
        booksManager?.OnBookOpen();
        UpdatePages(false);
        UpdateMiddles();
        SceneServices.Find<IBookTutorial>()?.NextStep_Tutor1();
    }

    /// <summary>Closes the book (after a running automatic turn) and puts it back into the row.</summary>
    public IEnumerator CloseBook()
    {
        while (isAutoturning) yield return Wait.Frame;
        SceneServices.Find<IBookMenuHub>()?.OnBookClose();
        yield return Tweens.Play(Clock, bookClose_Time, k =>
        {
            closeOpen_Ratio = 1f - k;
            UpdateCloseOpen();
        });

        bookTr?.SetParent(Transform, keepWorldPose: true);
        SetOpenOnlyShown(false);
        SetSelectionColliderActive(true);
    }

    private void SetOpenOnlyShown(bool shown)
    {
        foreach (var o in openOnlyObjects)
        {
            if (!o.IsDestroyed) o.SetActive(shown);
        }
    }

    /// <summary>One frame of the opening or closing at the current ratio.</summary>
    public void UpdateCloseOpen()
    {
        var r = closeOpen_Ratio;
        var c = MathUtil.Clamp01(r);
        if (OrvikKit.gameConfig.GridMenu <= 0)
        {
            LeftNeighborBook?.MoveLeft(r);
            RightNeighborBook?.MoveRight(r);
            SetBookScale(1f - r);
        }
        else
        {
            booksManager?.SetGridWidth(r);
        }

        if (bookCanvasGroup != null) bookCanvasGroup.Alpha = bookCanvasDissolve_Curve.Evaluate(1f - r);
        if (bookCanvasParentTr != null)
        {
            var s = MathUtil.LerpUnclamped(1f, 1.1f, c);
            bookCanvasParentTr.LocalScale = new Vector3(s, s, s);
        }

        var d = lastPage - pageNumber;
        turnRatio = d;
        previousRatioRound = Math.Abs(d);
        var n = pagesOrigins.Length;
        for (var i = 0; i < n; i++)
        {
            var j = Math.Clamp(i + d, 0, n - 1);
            var page = pagesOrigins[i];
            page.LocalPosition = Vector3.Lerp(pagesOrigins_ClosePos[i], pagesOrigins_StartPos[j], c);
            page.LocalRotation = Rotations.NLerp(pagesOrigins_CloseRot[i], pagesOrigins_StartRot[j], c);
            page.LocalScale = Vector3.Lerp(pagesOrigins_CloseScale[i], pagesOrigins_StartScale[j], c);
        }
        FlattenPages();

        var p = Vector3.Lerp(pagesEndLocalPos_Close, pagesEndLocalPos_Open, c);
        foreach (var block in pagesEndRight_Trs) block.LocalPosition = p;
        foreach (var block in pagesEndLeft_Trs) block.LocalPosition = new Vector3(-p.X, p.Y, p.Z);

        if (bookTr != null && bookOpenPointTr != null)
        {
            bookTr.Position = Vector3.Lerp(bookMenuPos, bookOpenPointTr.Position, c);
            bookTr.Rotation = Rotations.NLerp(bookMenuRot, bookOpenPointTr.Rotation, c);
        }

        UpdateCovers(false);
        if (d == 0)
        {
            UpdateCover(leftCoverOrigin_Tr, leftCoverStart_Tr, leftCoverOpen_Tr, leftCoverBone_Tr, coverBoneStart, coverBoneOpen, r);
            UpdateCover(rightCoverOrigin_Tr, rightCoverStart_Tr, rightCoverOpen_Tr, rightCoverBone_Tr, coverBoneStart, coverBoneOpen, r);
        }
        else if (leftEnd)
        {
            UpdateCover(leftCoverOrigin_Tr, leftCoverStart_Tr, leftCoverOrigin_Tr, leftCoverBone_Tr, coverBoneStart, BoneHeight(leftCoverBone_Tr), r);
            UpdateCover(rightCoverOrigin_Tr, rightCoverStart_Tr, rightCoverOpen_Tr, rightCoverBone_Tr, coverBoneStart, coverBoneOpen, r);
        }
        else if (rightEnd)
        {
            UpdateCover(leftCoverOrigin_Tr, leftCoverStart_Tr, leftCoverOpen_Tr, leftCoverBone_Tr, coverBoneStart, coverBoneOpen, r);
            UpdateCover(rightCoverOrigin_Tr, rightCoverStart_Tr, rightCoverOrigin_Tr, rightCoverBone_Tr, coverBoneStart, BoneHeight(rightCoverBone_Tr), r);
        }

        UpdateMiddles();
    }

    /// <summary>Puts covers, pages and page blocks in their closed poses; the builder calls it once the rig is made.</summary>
    public void UpdateCloseOpenAtRest()
    {
        closeOpen_Ratio = 0f;
        for (var i = 0; i < pagesOrigins.Length; i++)
        {
            pagesOrigins[i].LocalPosition = pagesOrigins_ClosePos[i];
            pagesOrigins[i].LocalRotation = pagesOrigins_CloseRot[i];
            pagesOrigins[i].LocalScale = pagesOrigins_CloseScale[i];
        }

        foreach (var block in pagesEndRight_Trs) block.LocalPosition = pagesEndLocalPos_Close;
        foreach (var block in pagesEndLeft_Trs) block.LocalPosition = new Vector3(-pagesEndLocalPos_Close.X, pagesEndLocalPos_Close.Y, pagesEndLocalPos_Close.Z);
        UpdateCover(leftCoverOrigin_Tr, leftCoverStart_Tr, leftCoverOpen_Tr, leftCoverBone_Tr, coverBoneStart, coverBoneOpen, 0f);
        UpdateCover(rightCoverOrigin_Tr, rightCoverStart_Tr, rightCoverOpen_Tr, rightCoverBone_Tr, coverBoneStart, coverBoneOpen, 0f);
        SetOpenOnlyShown(false);
        UpdateMiddles();
    }

    private static float BoneHeight(Transform? bone) => bone?.LocalPosition.Y ?? 0f;

    /// <summary>
    /// Puts a cover origin between two authored poses: Euler angles blended per axis (z taken in −180 … 180),
    /// position blended, the spine kept midway between the two cover origins, and the cover's bone raised.
    /// </summary>
    public void UpdateCover(Transform? _originTr, Transform? _startTr, Transform? _targetTr, Transform? _coverBoneTr, float _boneStart, float _boneTarget, float _ratio)
    {
        if (_originTr == null || _startTr == null || _targetTr == null) return;
        var c = MathUtil.Clamp01(_ratio);
        var start = _startTr.LocalEulerAngles;
        var target = _targetTr.LocalEulerAngles;
        if (start.Z > 180f) start.Z -= 360f;
        if (target.Z > 180f) target.Z -= 360f;
        var startPosition = _startTr.LocalPosition;
        var targetPosition = _targetTr.LocalPosition;
        _originTr.LocalEulerAngles = start + c * (target - start);
        _originTr.LocalPosition = Vector3.Lerp(startPosition, targetPosition, c);
        if (baseCoverOrigin_Tr != null && leftCoverOrigin_Tr != null && rightCoverOrigin_Tr != null)
            baseCoverOrigin_Tr.LocalPosition = (leftCoverOrigin_Tr.LocalPosition + rightCoverOrigin_Tr.LocalPosition) / 2f;
        if (_coverBoneTr != null) _coverBoneTr.LocalPosition = new Vector3(0f, _boneStart + c * (_boneTarget - _boneStart), 0f);
        FlexCover(_originTr, _startTr, _targetTr, c);
    }

    /// <summary>Keeps every in-between page bone halfway between its two page bones, lifted along their mean up.</summary>
    public void UpdateMiddles()
    {
        if (bookTr == null) return;
        var forward = bookTr.Forward;
        foreach (var helper in middlePageHelpers)
        {
            if (helper.Origin_1 == null || helper.Origin_2 == null || helper.Middle == null) continue;
            var u = (helper.Origin_1.Up + helper.Origin_2.Up) / 2f;
            helper.Middle.Position = (helper.Origin_1.Position + helper.Origin_2.Position) / 2f + u * middleUpOffset;
            if (u.LengthSquared() > 1e-8f) helper.Middle.Rotation = Rotations.LookRotation(forward, u);
        }
    }
}
