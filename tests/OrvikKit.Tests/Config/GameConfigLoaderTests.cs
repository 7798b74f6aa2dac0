/*
 * Checks how GameConfigLoader.Load layers a JSON file and a list of overrides over the compiled
 * defaults, and what it logs when it refuses something. The loading tests take a path in a fresh
 * temporary folder, load it and compare the record's fields. Where a warning is expected, a log
 * capture is opened before the load so that it sees the messages. The last test loads nothing and
 * checks the access by name on OrvikKitGameConfig against reflection.
 */
using Darkroom.Engine.Diagnostics;
using Orvik;
using Orvik.Config;
using OrvikKit.Tests.Support;
using Xunit;

namespace OrvikKit.Tests.Config;

public class GameConfigLoaderTests
{
    [Fact]
    public void Without_any_source_the_record_holds_the_compiled_defaults()
    {
        // File only joins the path and nothing is written there, so the load meets an absent file.
        using var folder = new TempFolder();
        var config = GameConfigLoader.Load(folder.File("missing.json"), null);

        // Values and fields pair by position, so both lists must change together: 100 belongs to
        // TokensBySecondOffer and the 99 after it to FirstOfferCents.
        Assert.Equal(
            [0, 1, 1, 0, 1, 0, 0, 5, 5, 50, 100, 99, 199, 1],
            new[]
            {
                config.DefaultTemplate, config.GridMenu, config.NewBooks, config.NextBookAuto, config.NoiseDevelopment, config.Puzzle,
                config.TokensRole, config.StartTokens, config.TokensByRV, config.TokensByFirstOffer, config.TokensBySecondOffer,
                config.FirstOfferCents, config.SecondOfferCents, config.DrawingPrice,
            });
        Assert.Equal(OrvikKitGameConfig.CompiledServerAddress, config.ServerAddress);
    }

    /// <summary>
    /// The three shapes must give the same result; the third also carries an unknown name, which
    /// must not stop the fields beside it.
    /// </summary>
    [Theory]
    [InlineData("""{"TokensRole": 2, "Puzzle": -3}""")]
    [InlineData("""{"game_settings": {"TokensRole": 2, "Puzzle": -3}}""")]
    [InlineData("""{"TokensRole": "2", "Puzzle": "-3", "Unknown": 4}""")]
    public void A_file_overlays_its_fields_flat_nested_or_as_texts(string json)
    {
        using var folder = new TempFolder();
        var config = GameConfigLoader.Load(folder.Write("remote.json", json), null);

        Assert.Equal(2, config.TokensRole);
        Assert.Equal(-3, config.Puzzle);
        // GridMenu is in none of the inputs, so its 1 shows that fields the file leaves out keep
        // their default.
        Assert.Equal(1, config.GridMenu);
    }

    /// <summary>
    /// The last three rows are well-formed but for an escape holding half a surrogate pair, which
    /// cannot become text: once in a value, once in a name, once nested under an unknown name. Rows
    /// that set TokensRole to 2 prove the whole file is dropped, since the test expects 0.
    /// </summary>
    [Theory]
    [InlineData("{ TokensRole: 2", "malformed")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("""{"game_settings": 7, "TokensRole": 2}""", "not an object")]
    [InlineData("", "malformed")]
    [InlineData("""{"TokensRole": 2, "ServerAddress": "http://a\ud800b"}""", "malformed")]
    [InlineData("""{"\udc00": 1, "TokensRole": 2}""", "malformed")]
    [InlineData("""{"game_settings": {"TokensRole": 2, "X": ["\udbff"]}}""", "malformed")]
    public void A_malformed_file_is_logged_with_its_reason_and_no_value_of_it_is_used(string json, string reason)
    {
        using var folder = new TempFolder();
        using var log = Log.Capture();
        var config = GameConfigLoader.Load(folder.Write("remote.json", json), null);

        Assert.Equal(0, config.TokensRole);
        Assert.True(log.Contains(LogLevel.Warning, reason), string.Join("\n", log.Lines));
        Assert.True(log.Contains(LogLevel.Warning, "defaults are used"));
    }

    [Fact]
    public void A_bad_value_keeps_that_fields_default_and_the_rest_of_the_file_applies()
    {
        using var folder = new TempFolder();
        using var log = Log.Capture();
        // Only StartTokens is usable here: 1.5 is not whole, true is not a number, 99999999999
        // exceeds a 32-bit integer, and ftp is not an accepted scheme.
        var path = folder.Write("remote.json", """{"TokensRole": 1.5, "GridMenu": true, "DrawingPrice": 99999999999, "ServerAddress": "ftp://x", "StartTokens": 9, "Nope": 1}""");

        var config = GameConfigLoader.Load(path, null);

        Assert.Equal((0, 1, 1, 9), (config.TokensRole, config.GridMenu, config.DrawingPrice, config.StartTokens));
        Assert.Equal(OrvikKitGameConfig.CompiledServerAddress, config.ServerAddress);
        Assert.True(log.Contains(LogLevel.Warning, "Number is not a value for TokensRole"));
        // GridMenu's default is 1, so the value alone could not tell a refused true from one read
        // as 1; the warning does.
        Assert.True(log.Contains(LogLevel.Warning, "True is not a value for GridMenu"));
        Assert.True(log.Contains(LogLevel.Warning, "absolute http or https"));
        Assert.True(log.Contains(LogLevel.Warning, "no configuration field 'Nope'"));
    }

    [Theory]
    [InlineData("DrawingPrice", 1)]
    [InlineData("StartTokens", 5)]
    [InlineData("TokensByRV", 5)]
    [InlineData("SecondOfferCents", 199)]
    public void A_negative_amount_is_refused_with_a_warning_and_its_default_is_used(string field, int defaultValue)
    {
        using var folder = new TempFolder();
        using var log = Log.Capture();
        // The file offers -4 and the override -2, so both layers are refused and the warning is
        // counted twice below.
        var config = GameConfigLoader.Load(folder.Write("remote.json", $$"""{"{{field}}": -4}"""), [new(field, "-2")]);

        Assert.Equal(defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture), config.Get(field));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains($"{field} cannot be negative")));
    }

    [Fact]
    public void Layers_apply_in_order_deployment_address_then_file_then_overrides()
    {
        using var folder = new TempFolder();
        var path = folder.Write("remote.json", """{"TokensRole": 2, "DrawingPrice": 3}""");
        using var log = Log.Capture();

        // Each override tests one rule: TokensRole 1 beats the file's 2, the address beats the
        // deployment one and loses its trailing slash, Bogus is unknown, and the unreadable
        // DrawingPrice leaves the file's 3 rather than the default 1.
        var config = GameConfigLoader.Load(path, [new("TokensRole", "1"), new("ServerAddress", "https://render.example.org/"), new("Bogus", "1"), new("DrawingPrice", "x")], "http://127.0.0.1:41234");

        Assert.Equal(1, config.TokensRole);
        Assert.Equal(3, config.DrawingPrice);
        Assert.Equal("https://render.example.org", config.ServerAddress);
        Assert.True(log.Contains(LogLevel.Warning, "Bogus=1 is ignored"));
        Assert.True(log.Contains(LogLevel.Warning, "DrawingPrice takes a whole number"));

        // With no file and no overrides the deployment address stands, which the load above could
        // not show because an override replaced it.
        Assert.Equal("http://127.0.0.1:41234", GameConfigLoader.Load(null, null, "http://127.0.0.1:41234").ServerAddress);
    }

    [Fact]
    public void Field_names_cover_every_public_field_in_declared_order()
    {
        // Reflection promises no order for GetFields, so the fields are sorted by metadata token,
        // which follows declaration.
        var fields = typeof(OrvikKitGameConfig).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .OrderBy(f => f.MetadataToken).Select(f => f.Name);

        Assert.Equal(fields, OrvikKitGameConfig.FieldNames);
        var config = new OrvikKitGameConfig();
        foreach (var name in OrvikKitGameConfig.FieldNames.Where(n => !OrvikKitGameConfig.IsTextField(n)))
        {
            // Amounts refuse negatives, so they get 7; the other numbers get -7, which shows that
            // a negative is accepted there. TrySet answers null when it takes the value.
            var value = OrvikKitGameConfig.IsAmount(name) ? "7" : "-7";
            Assert.Null(config.TrySet(name, value));
            Assert.Equal(value, config.Get(name));
        }
    }
}
