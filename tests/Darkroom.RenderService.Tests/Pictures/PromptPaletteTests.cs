/*
 * Checks what PromptPalette.From reads out of a prompt: the named colours in order, the backdrop,
 * and a list of fills that has at least four entries even when no colour is named.
 */
using Darkroom.RenderService.Pictures;

namespace Darkroom.RenderService.Tests.Pictures;

public sealed class PromptPaletteTests
{
    /// <summary>
    /// "orange" counts once whether it describes the cat or is the thing itself. The last case
    /// shows that capitals and punctuation don't hide a word, and that the sea adds no named
    /// colour.
    /// </summary>
    [Theory]
    [InlineData("a red house with a blue door", new[] { 0f, 215f })]
    [InlineData("an orange cat", new[] { 28f })]
    [InlineData("a bowl with an orange", new[] { 28f })]
    [InlineData("two green frogs and a yellow sun", new[] { 107f, 47f })]
    [InlineData("The CAT, the Sea!", new[] { 28f })]
    public void Named_colours_follow_the_prompt_and_a_colour_word_colours_the_next_thing(string prompt, float[] hues)
    {
        var palette = PromptPalette.From(prompt);
        Assert.Equal(hues.Length, palette.Named.Count);
        for (var k = 0; k < hues.Length; k++)
        {
            var hue = palette.Named[k].Colour.ToHsl().Hue;
            // Hue is a circle, so the shorter way round counts: 355 against 0 is 5 apart, not 355.
            var distance = Math.Min(Math.Abs(hue - hues[k]), 360 - Math.Abs(hue - hues[k]));
            Assert.True(distance < 15, $"{prompt}: colour {k} has hue {hue}, expected about {hues[k]}");
        }
        Assert.True(palette.Fills.Count >= 4);
    }

    /// <summary>
    /// The owl prompt holds two scene words, and night wins over forest. A prompt with none gets
    /// Plain.
    /// </summary>
    [Theory]
    [InlineData("a boat on the sea", Backdrop.Sea)]
    [InlineData("a fish in the ocean", Backdrop.Underwater)]
    [InlineData("an owl at night in the forest", Backdrop.Night)]
    [InlineData("a rocket among the stars", Backdrop.Space)]
    [InlineData("sunset over the hills", Backdrop.Sunset)]
    [InlineData("a snowman", Backdrop.Snow)]
    [InlineData("my grandmother's teapot", Backdrop.Plain)]
    public void Scene_words_choose_the_backdrop(string prompt, Backdrop scene) =>
        Assert.Equal(scene, PromptPalette.From(prompt).Scene);

    [Fact]
    public void A_prompt_without_colour_words_still_gets_a_palette_of_its_own()
    {
        var one = PromptPalette.From("something mysterious");
        var other = PromptPalette.From("quite another thing");
        Assert.Empty(one.Named);
        Assert.True(one.Fills.Count >= 4);
        Assert.Equal(one.Fills, PromptPalette.From("something mysterious").Fills);
        Assert.NotEqual(one.Fills[0], other.Fills[0]);
    }
}
