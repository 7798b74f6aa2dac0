using System.Globalization;

namespace Orvik;

/// <summary>
/// The remote configuration record of the game: switches, economy amounts and the render service's
/// address. The constructor sets the compiled defaults; the services overlay the remote values on them.
/// </summary>
public sealed class OrvikKitGameConfig
{
    /// <summary>The render service address used when nothing else gives one: where the standalone service listens by default.</summary>
    public const string CompiledServerAddress = "http://127.0.0.1:5055";

    public int DefaultTemplate = 0;
    public int GridMenu = 1;
    public int NewBooks = 1;
    public int NextBookAuto = 0;
    public int NoiseDevelopment = 1;
    public int Puzzle = 0;
    public int TokensRole = 0;
    public int StartTokens = 5;
    public int TokensByRV = 5;
    public int TokensByFirstOffer = 50;
    public int TokensBySecondOffer = 100;
    public int FirstOfferCents = 99;
    public int SecondOfferCents = 199;
    public int DrawingPrice = 1;

    /// <summary>Base address of the image-generation service, an http(s) origin without a trailing slash.</summary>
    public string ServerAddress = CompiledServerAddress;

    /// <summary>Every field name, in declared order.</summary>
    public static IReadOnlyList<string> FieldNames { get; } =
    [
        nameof(DefaultTemplate), nameof(GridMenu), nameof(NewBooks), nameof(NextBookAuto), nameof(NoiseDevelopment),
        nameof(Puzzle), nameof(TokensRole), nameof(StartTokens), nameof(TokensByRV), nameof(TokensByFirstOffer),
        nameof(TokensBySecondOffer), nameof(FirstOfferCents), nameof(SecondOfferCents), nameof(DrawingPrice),
        nameof(ServerAddress),
    ];

    /// <summary>True for the counts of tokens and the prices, which are never below zero.</summary>
    public static bool IsAmount(string name) => name is nameof(StartTokens) or nameof(TokensByRV) or nameof(TokensByFirstOffer)
        or nameof(TokensBySecondOffer) or nameof(FirstOfferCents) or nameof(SecondOfferCents) or nameof(DrawingPrice);

    /// <summary>True for the one text field; every other field holds a 32-bit integer.</summary>
    public static bool IsTextField(string name) => name == nameof(ServerAddress);

    /// <summary>A field-for-field copy.</summary>
    public OrvikKitGameConfig Clone() => (OrvikKitGameConfig)MemberwiseClone();

    /// <summary>
    /// Sets a field from its text form (integers in invariant digits; the address as an absolute http(s) URI).
    /// Returns null when set, otherwise why the value was refused; the field is then unchanged.
    /// </summary>
    public string? TrySet(string name, string value)
    {
        if (!FieldNames.Contains(name)) return $"there is no configuration field '{name}'";
        if (IsTextField(name))
        {
            var problem = CheckServerAddress(value);
            if (problem != null) return problem;
            ServerAddress = value.TrimEnd('/');
            return null;
        }

        if (!int.TryParse(value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            return $"{name} takes a whole number, not '{value}'";
        // a negative price would give tokens for a drawing, a negative amount take them for an offer
        if (number < 0 && IsAmount(name)) return $"{name} cannot be negative ({number}); {GetInt(name)} is kept";
        SetInt(name, number);
        return null;
    }

    /// <summary>Null when the text is an absolute http or https address without query or fragment, otherwise why not.</summary>
    public static string? CheckServerAddress(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return $"ServerAddress must be an absolute http or https address, not '{value}'";
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            return $"ServerAddress must not carry a query, a fragment or a user name: '{value}'";
        return null;
    }

    /// <summary>The value of a field as text, for logs and tests.</summary>
    public string Get(string name) => IsTextField(name) ? ServerAddress : GetInt(name).ToString(CultureInfo.InvariantCulture);

    private int GetInt(string name) => name switch
    {
        nameof(DefaultTemplate) => DefaultTemplate,
        nameof(GridMenu) => GridMenu,
        nameof(NewBooks) => NewBooks,
        nameof(NextBookAuto) => NextBookAuto,
        nameof(NoiseDevelopment) => NoiseDevelopment,
        nameof(Puzzle) => Puzzle,
        nameof(TokensRole) => TokensRole,
        nameof(StartTokens) => StartTokens,
        nameof(TokensByRV) => TokensByRV,
        nameof(TokensByFirstOffer) => TokensByFirstOffer,
        nameof(TokensBySecondOffer) => TokensBySecondOffer,
        nameof(FirstOfferCents) => FirstOfferCents,
        nameof(SecondOfferCents) => SecondOfferCents,
        nameof(DrawingPrice) => DrawingPrice,
        _ => throw new ArgumentException($"'{name}' is not an integer field", nameof(name)),
    };

    private void SetInt(string name, int value)
    {
        switch (name)
        {
            case nameof(DefaultTemplate): DefaultTemplate = value; break;
            case nameof(GridMenu): GridMenu = value; break;
            case nameof(NewBooks): NewBooks = value; break;
            case nameof(NextBookAuto): NextBookAuto = value; break;
            case nameof(NoiseDevelopment): NoiseDevelopment = value; break;
            case nameof(Puzzle): Puzzle = value; break;
            case nameof(TokensRole): TokensRole = value; break;
            case nameof(StartTokens): StartTokens = value; break;
            case nameof(TokensByRV): TokensByRV = value; break;
            case nameof(TokensByFirstOffer): TokensByFirstOffer = value; break;
            case nameof(TokensBySecondOffer): TokensBySecondOffer = value; break;
            case nameof(FirstOfferCents): FirstOfferCents = value; break;
            case nameof(SecondOfferCents): SecondOfferCents = value; break;
            case nameof(DrawingPrice): DrawingPrice = value; break;
            default: throw new ArgumentException($"'{name}' is not an integer field", nameof(name));
        }
    }
}
