using Darkroom.Engine.Input;
using Darkroom.Engine.Storage;
using Darkroom.TestSupport;
using Xunit;

namespace Darkroom.Engine.Tests.Input;

public sealed class WindowPlacementTests
{
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 80, 540, 960, true)]
    [InlineData(2000, 10, 540, 960, true)] // on the second monitor
    [InlineData(1700, 100, 540, 900, true)] // across both
    [InlineData(3300, 100, 540, 900, false)] // right of every monitor: the second was unplugged
    [InlineData(100, -200, 540, 900, false)] // its top edge above the screen, nothing to grab
    [InlineData(3160, 100, 540, 900, false)] // only 40 pixels of it show
    [InlineData(100, 1060, 540, 900, false)] // below the screen
    [InlineData(0, 0, 2000, 1200, false)] // larger than any monitor
    [InlineData(100, 100, 40, 40, false)] // a size no window had
    public void A_stored_place_is_used_only_where_a_monitor_still_shows_its_top_edge(int x, int y, int width, int height, bool fits) =>
        Assert.Equal(fits, WindowPlacement.Fits(new WindowPlace(x, y, width, height, false), TwoMonitors));

    [Fact]
    public void A_place_survives_the_settings_file_and_a_partial_one_reads_as_none()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "settings.json");
        var store = new SettingsStore(file);
        Assert.Null(WindowPlacement.Load(store));
        var place = new WindowPlace(-1500, 40, 600, 1000, true);
        WindowPlacement.Store(store, place);
        store.Flush();
        Assert.Equal(place, WindowPlacement.Load(new SettingsStore(file)));

        store.DeleteKey(WindowPlacement.YKey);
        Assert.Null(WindowPlacement.Load(store));
    }
}
