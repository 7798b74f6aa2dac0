using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Game.Books;
using Darkroom.Game.Scenes;
using Xunit;

namespace Darkroom.Game.Tests.Books;

public class PageBendingTests
{
    private static readonly Quaternion Right = Quaternion.Identity;
    private static readonly Quaternion Left = Rotations.Euler(0f, 0f, HardcoverModel.Tunables.LeftPageAngle);

    [Theory]
    // right to left (the angle about the spine grows): the free edge trails, most half-way, none at either end
    [InlineData(false, 0.5f, -29.967f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 1f, 0f)]
    [InlineData(false, 0.25f, -21.19f)]
    // left to right trails the other way
    [InlineData(true, 0.5f, 29.967f)]
    public void A_turning_sheet_curls_against_its_turn_and_lies_flat_at_both_ends(bool fromLeft, float ratio, float curl)
    {
        var (from, to) = fromLeft ? (Left, Right) : (Right, Left);
        Assert.Equal(curl, BookScript.Curl(from, to, ratio, 30f), 2);
        // a sheet moving within one side (only its height changes) does not curl
        Assert.Equal(0f, BookScript.Curl(Right, Right, ratio, 30f), 4);
    }

    [Fact]
    public void A_page_half_way_through_a_drag_is_bent_on_its_bones_and_flat_again_after_the_release()
    {
        using var scene = new BookMenuScene();
        var book = scene.Book(0);
        Assert.True(scene.OpenByTap(book));
        Assert.Equal(2f, book.TurnRatio);

        scene.Turn(book, -0.5f, release: false);
        Assert.Equal(1.5f, book.TurnRatio, 3);

        // at turn 1.5 sheet 1 moves from the left slot 2 to the right slot 3, half-way; its neighbours stay on their sides
        var bent = book.pageBones[1]!;
        var joint = 30f * (HardcoverModel.Tunables.LeftPageAngle / 180f) / (bent.Bones.Length - 1);
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, bent.Bones[0].LocalRotation), 2);
        for (var k = 1; k < bent.Bones.Length; k++)
            AssertRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, joint * MathF.PI / 180f), bent.Bones[k].LocalRotation);
        // the free edge's bone, in the sheet's frame: one straight segment, then each turned one joint further
        var length = bent.SegmentLength;
        var expected = new Vector3(-HardcoverModel.Tunables.PageWidth / 2f + length, 0f, 0f);
        for (var k = 1; k < bent.Bones.Length - 1; k++)
        {
            var a = k * joint * MathF.PI / 180f;
            expected += new Vector3(length * MathF.Cos(a), length * MathF.Sin(a), 0f);
        }
        var edge = bent.Transform.InverseTransformPoint(bent.Bones[^1].Position);
        Assert.True(Vector3.Distance(expected, edge) < 1e-4f, $"the last bone is at {edge}, not {expected}");
        foreach (var flat in new[] { 0, 2, 3 })
            Assert.All(book.pageBones[flat]!.Bones, b => Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, b.LocalRotation), 2));

        scene.Host.Pointer.Release();
        Assert.All(book.pageBones, chain => Assert.All(chain!.Bones, b => Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, b.LocalRotation), 2)));
    }

    [Fact]
    public void After_turning_on_and_back_a_tap_on_a_slot_selects_that_slot_where_it_is_drawn()
    {
        using var scene = new BookMenuScene();
        var book = scene.Book(0);
        Assert.True(scene.OpenByTap(book));
        scene.Turn(book, -0.6f);
        Assert.Equal(1, book.PageNumber);
        scene.Turn(book, 0.6f);
        Assert.Equal(0, book.PageNumber);

        // slot 2 lies on the right page of the first spread: the front of the sheet that just turned twice
        var pages = book.PagesViewManager!;
        var slot = pages.pageViewDatas[0].PictureContainers[2];
        Assert.Same(book.pageBones[1], slot.Transform.Parent!.SceneObject.GetComponentInParent<PageBones>());
        scene.Tap(scene.SlotOnScreen(slot));
        Assert.Same(slot, pages.SelectedPictureContainer);
        Assert.True(slot.pictureSelectionGO!.ActiveSelf);
    }

    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotations.Angle(expected, actual) < 0.05f, $"{actual} is not {expected}");
}
