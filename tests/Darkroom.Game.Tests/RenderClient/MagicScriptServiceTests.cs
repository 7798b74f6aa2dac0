using Darkroom.Engine.Diagnostics;
using Darkroom.RenderService;
using Xunit;

namespace Darkroom.Game.Tests.RenderClient;

/// <summary>The render client against the real render service on a loopback port, in both development modes.</summary>
public sealed class MagicScriptServiceTests : IAsyncLifetime
{
    private readonly string configFolder = Path.Combine(Path.GetTempPath(), "darkroom-render-" + Guid.NewGuid().ToString("N"));
    private EmbeddedRenderService service = null!;

    public async Task InitializeAsync() =>
        service = await EmbeddedRenderService.StartAsync(configFolder, new RenderServiceOptions(), _ => { });

    public async Task DisposeAsync()
    {
        await service.DisposeAsync();
        Directory.Delete(configFolder, recursive: true);
    }

    [Fact]
    public void Plain_development_receives_the_picture_file_and_shows_it_at_the_paper_size()
    {
        using var rig = new ClientRig(service.Address.ToString().TrimEnd('/'), service.Token, noiseDevelopment: 0);
        using var log = Log.Capture();

        rig.Send("a red cat on a blue sea");
        Assert.True(rig.RunUntil(() => rig.Drawing.renderReceived || rig.BadConnectionScreen.ActiveSelf));

        Assert.False(rig.BadConnectionScreen.ActiveSelf);
        var render = rig.Drawing.renderTex!;
        Assert.Equal((512, 512), (render.Width, render.Height));
        Assert.True(render.GetPixels32().Distinct().Count() > 100, "the picture is not a flat fill");
        Assert.Contains(log.Lines, l => l.Message.EndsWith("url: " + service.Address.ToString().TrimEnd('/') + Game.RenderClient.MagicScript.SubmitPath));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("red%20cat") || l.Message.Contains("red cat"));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(service.Token));
        Assert.Equal(0, rig.LevelFailures);
    }

    [Fact]
    public void Noise_development_receives_the_list_of_images_from_rough_to_final()
    {
        using var rig = new ClientRig(service.Address.ToString().TrimEnd('/'), service.Token, noiseDevelopment: 1);

        rig.Send("a green forest");
        Assert.True(rig.RunUntil(() => rig.Client.imageData.Count > 0 || rig.BadConnectionScreen.ActiveSelf));

        Assert.False(rig.BadConnectionScreen.ActiveSelf);
        Assert.True(rig.Client.imageData.Count >= 2, $"{rig.Client.imageData.Count} images");
        Assert.All(rig.Client.imageData, image => Assert.True(Game.RenderClient.RenderReplies.IsPicture(image)));
        Assert.Equal(0, rig.LevelFailures);
    }
}
