/*
 * Checks how an order's templates are offered on the panel, laid on the paper and undone. Each
 * test adds a panel with five cards before it starts the sheet, then varies how many templates the
 * order brings. Results are read from the shown strokes, the cards' active state and the panel's
 * size.
 */
using System.Numerics;
using Xunit;

namespace Darkroom.Game.Tests.Drawing;

public sealed class TemplatePanelTests
{
    [Fact]
    public void A_laid_template_is_undone_stroke_by_stroke_newest_first_and_pen_strokes_lie_above_it()
    {
        using var sheet = new Sheet();
        sheet.AddTemplatePanel(5);
        sheet.Start(Sheet.OrderWithTemplates(3));
        sheet.Stroke(new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.2f));

        // Index 2 is the template with three strokes. The count of 3 below also shows that the pen
        // stroke drawn before it is no longer shown.
        sheet.Drawing.OnTemplateButtonPressed(2);
        var laid = sheet.ShownStrokes;
        Assert.Equal(3, laid.Count);
        Assert.All(laid, s => Assert.True(s.Transform.IsChildOf(sheet.Drawing.templateSplinesGO!.Transform)));
        Assert.True(sheet.Drawing.doneButton_GO!.ActiveSelf);
        Assert.False(sheet.Drawing.templatesOpened);

        sheet.Drawing.Undo();
        Assert.Equal(laid.Take(2), sheet.ShownStrokes);
        sheet.Stroke(new Vector2(0.3f, 0.5f), new Vector2(0.6f, 0.5f));
        // The shown strokes keep the order of the manager's list, so the last one is the new pen
        // stroke. Its greater height puts it above the template for the camera looking down.
        var penHeight = sheet.ShownStrokes[^1].GetPoint(0).Position.Y;
        Assert.True(laid.All(s => s.GetPoint(0).Position.Y < penHeight));
        // Three undos are needed: one for the pen stroke and two for the template strokes left.
        // The pen stroke from before the template does not come back.
        sheet.Drawing.Undo();
        sheet.Drawing.Undo();
        sheet.Drawing.Undo();
        Assert.Empty(sheet.ShownStrokes);
    }

    [Fact]
    public void Three_templates_in_five_containers_open_as_three_cards_and_the_extra_buttons_lay_nothing()
    {
        using var sheet = new Sheet();
        sheet.AddTemplatePanel(5);
        sheet.Start(Sheet.OrderWithTemplates(3));
        var containers = sheet.Drawing.templateContainers;
        Assert.True(sheet.Drawing.templateButtonGO!.ActiveSelf);
        // While closed, the panel shows just its first card, although three cards already have
        // their icons.
        Assert.True(containers[0].SceneObject.ActiveSelf);
        Assert.All(containers.Skip(1), c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.All(containers.Take(3), c => Assert.NotNull(c.templateImage!.Texture));
        Assert.All(containers.Skip(3), c => Assert.Null(c.templateImage!.Texture));
        Assert.False(sheet.Drawing.closeTemplateButtonGO!.ActiveSelf);

        sheet.Tap(sheet.Drawing.templateButton!);
        Assert.True(sheet.Drawing.templatesOpened);
        // only the order's templates are offered: a blank card would highlight and do nothing
        Assert.All(containers.Take(3), c => Assert.True(c.SceneObject.ActiveSelf));
        Assert.All(containers.Skip(3), c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal(new Vector2(275f, 790f), sheet.Drawing.templateButtonRectTr!.SizeDelta);
        Assert.False(sheet.Pen.Enabled);

        // Index 4 is past the order's three templates, so the press must create no strokes and
        // leave the panel open.
        sheet.Drawing.OnTemplateButtonPressed(4);
        Assert.Null(sheet.Drawing.templateSplinesGO);
        Assert.True(sheet.Drawing.templatesOpened);

        // a tool button closes the open panel and selects its tool
        sheet.Tap(sheet.Drawing.eraseButton!);
        Assert.False(sheet.Drawing.templatesOpened);
        Assert.Equal(new Vector2(275f, 325f), sheet.Drawing.templateButtonRectTr.SizeDelta);
        Assert.True(sheet.Eraser.SceneObject.ActiveSelf && sheet.Eraser.Enabled);
    }

    [Fact]
    public void A_single_template_shows_no_panel_and_with_the_default_template_switch_it_is_on_the_paper_from_the_start()
    {
        // The block disposes the first sheet before the second starts its own game with another
        // configuration.
        using (var plain = new Sheet())
        {
            plain.AddTemplatePanel(5);
            plain.Start(Sheet.OrderWithTemplates(1));
            Assert.False(plain.Drawing.templateButtonGO!.ActiveSelf);
            Assert.Empty(plain.Drawing.strokesSplines);
        }

        using var sheet = new Sheet(remoteConfig: """{"DefaultTemplate": 1}""");
        sheet.AddTemplatePanel(5);
        sheet.Start(Sheet.OrderWithTemplates(1));
        Assert.False(sheet.Drawing.templateButtonGO!.ActiveSelf);
        Assert.Single(sheet.ShownStrokes);
        Assert.True(sheet.Drawing.doneButton_GO!.ActiveSelf);
    }
}
