/*
 * Takes a drawing session through its stages without a client or a screen: begin, send a sketch,
 * receive a picture, develop, show reviews and store. Started supplies a begun session and a list
 * that collects each stage change, and the tests compare that list and the session's files with
 * what is expected. Textures of one colour stand for sketches and renders. A failed exchange
 * leaves the normal path and comes back by Retry, which sends the same file again.
 */
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Game.Session;
using Xunit;

namespace Darkroom.Game.Tests.Session;

public class DrawingSessionTests
{
    private static Texture Solid(int size, Color32 colour)
    {
        var texture = new Texture(size, size);
        texture.Pixels.Fill(colour);
        texture.Apply();
        return texture;
    }

    private static (DrawingSession Session, List<DrawingStage> Stages) Started()
    {
        var session = new DrawingSession();
        var stages = new List<DrawingStage>();
        // Subscribes before Begin, yet the expected lists open with Sending: the first Begin
        // reports no change of stage. A Begin after a sketch was sent does report one, to Drawing.
        session.StageChanged += stages.Add;
        session.Begin("a cat");
        return (session, stages);
    }

    [Fact]
    public void A_sketch_goes_from_the_sheet_to_the_slot_with_its_file_encoded_once()
    {
        var (session, stages) = Started();
        Texture? shown = null;
        session.PictureReceived += p => shown = p;
        var developed = 0;
        session.Developed += () => developed++;

        session.Send(Solid(512, new Color32(20, 20, 20, 255)), "a black cat");
        // Kept as a reference so that later checks can tell the very same array from an equal
        // copy.
        var sent = session.SketchFile;
        var picture = Solid(768, new Color32(200, 120, 40, 255));
        session.ReceiveAIRender(picture);
        session.OnPhotoDevelopmentFinished();
        session.ShowReviews();
        var pair = session.Store();

        Assert.Equal([DrawingStage.Sending, DrawingStage.Developing, DrawingStage.Reviews, DrawingStage.Stored], stages);
        // The prompt given with the sketch replaces the one from Begin.
        Assert.Equal("a black cat", session.Prompt);
        Assert.Equal(1, developed);
        // the picture is decoded by the client; the session scales that very texture to the paper
        Assert.Same(picture, shown);
        Assert.Same(picture, session.Render);
        // The picture came in at 768 and was scaled in place, so the caller's own texture has
        // changed size too.
        Assert.Equal((512, 512), (picture.Width, picture.Height));
        Assert.True(session.RenderReceived);
        // the slot gets the file the service got: the same bytes, not a second encoding
        Assert.NotNull(pair);
        Assert.Same(sent, pair.DrawingPicture_Safe);
        Assert.Same(sent, session.SketchFile);
        var stored = new Texture(1, 1);
        // Loading the stored file replaces the 1 by 1 size with that of the image, which shows
        // that the render was encoded after it was scaled.
        Assert.True(stored.LoadImage(pair.RenderedPicture_Safe));
        Assert.Equal((512, 512), (stored.Width, stored.Height));
    }

    [Fact]
    public void A_failed_exchange_is_tried_again_with_the_same_file_and_a_new_sketch_gets_a_new_one()
    {
        var (session, stages) = Started();
        var failures = 0;
        session.Failed += () => failures++;
        session.Send(Solid(64, new Color32(0, 0, 0, 255)), "a dog");
        var sent = session.SketchFile;

        session.BadConnection();
        Assert.Equal(DrawingStage.Failed, session.Stage);
        Assert.Equal(1, failures);
        session.Retry();
        Assert.Equal(DrawingStage.Sending, session.Stage);
        Assert.Same(sent, session.SketchFile);

        session.Begin("a dog");
        // White instead of black, so the new file differs in content as well. The two checks below
        // cover both: another array, and other bytes.
        session.Send(Solid(64, new Color32(255, 255, 255, 255)), "a dog");
        Assert.NotSame(sent, session.SketchFile);
        Assert.NotEqual(sent, session.SketchFile);
        // The failure and the retry each add a stage, and the second Begin adds Drawing before the
        // new sketch goes out.
        Assert.Equal([DrawingStage.Sending, DrawingStage.Failed, DrawingStage.Sending, DrawingStage.Drawing, DrawingStage.Sending], stages);
    }

    [Fact]
    public void Noise_pictures_are_kept_on_paper_size_and_the_render_waits_for_the_cross_fades()
    {
        var (session, _) = Started();
        session.Send(Solid(512, new Color32(0, 0, 0, 255)), "the sea");
        // Sets both flags by hand, as if the development had already come that far, before the
        // pictures arrive.
        session.PassFinished = session.NoiseBrightened = true;
        IReadOnlyList<Texture>? shown = null;
        session.PicturesReceived += p => shown = p;

        // One picture is smaller than the paper and one larger, so scaling up and scaling down are
        // both covered.
        session.ReceiveAIRender([Solid(256, new Color32(10, 10, 200, 255)), Solid(768, new Color32(20, 20, 220, 255))]);

        Assert.Equal(DrawingStage.Developing, session.Stage);
        Assert.Same(session.Received, shown);
        Assert.All(session.Received, p => Assert.Equal((512, 512), (p.Width, p.Height)));
        // Passing a list keeps the pictures in Received but does not count as the render having
        // arrived, even with both flags set.
        Assert.False(session.RenderReceived);
        Assert.True(session.PassFinished);
    }

    [Fact]
    public void Without_a_render_nothing_is_stored_and_the_stage_stays()
    {
        var (session, _) = Started();
        session.Send(Solid(32, new Color32(0, 0, 0, 255)), "a tree");
        session.BadConnection();

        // With no render there is no pair to hand over: Store gives null and leaves the stage at
        // Failed, without moving to Stored.
        Assert.Null(session.Store());
        Assert.Equal(DrawingStage.Failed, session.Stage);
    }
}
