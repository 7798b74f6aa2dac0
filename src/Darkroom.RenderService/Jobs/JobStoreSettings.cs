using StackExchange.Redis;

namespace Darkroom.RenderService.Jobs;

/// <summary>
/// Where the service keeps its jobs and results, read from "--job-store memory|redis=CONFIGURATION":
/// this process's memory, or a Redis shared by every front end and worker of the service.
/// </summary>
public sealed record JobStoreSettings
{
    /// <summary>The text that chooses the in-memory board.</summary>
    public const string Memory = "memory";

    /// <summary>The in-memory board: the default, and the embedded service's.</summary>
    public static JobStoreSettings InMemory { get; } = new();

    /// <summary>True when jobs are kept in Redis.</summary>
    public bool IsRedis => Redis is not null;

    /// <summary>The Redis client's configuration (endpoints, password, TLS, Sentinel service); null for the in-memory board.</summary>
    public ConfigurationOptions? Redis { get; private init; }

    /// <summary>
    /// Reads "memory" or "redis=HOST:PORT" (or a full Redis client configuration such as
    /// "redis=sentinel1:26379,sentinel2:26379,serviceName=darkroom,password=…,ssl=true"). Throws
    /// <see cref="ArgumentException"/> with a message for the operator when the text is neither.
    /// </summary>
    public static JobStoreSettings Parse(string? text)
    {
        var spec = (text ?? Memory).Trim();
        if (spec.Length == 0 || spec.Equals(Memory, StringComparison.OrdinalIgnoreCase)) return InMemory;
        const string redis = "redis=";
        if (!spec.StartsWith(redis, StringComparison.OrdinalIgnoreCase) || spec.Length == redis.Length)
            throw new ArgumentException("--job-store takes memory or redis=HOST:PORT (for example redis=127.0.0.1:6379)");
        ConfigurationOptions options;
        try
        {
            options = ConfigurationOptions.Parse(spec[redis.Length..]);
        }
        // The client's own message can quote the text, which may hold a password: say only which part is wrong.
        catch (Exception error) when (error is ArgumentException or RedisConnectionException or FormatException)
        {
            throw new ArgumentException("--job-store redis=… is not a Redis configuration (HOST:PORT, then options such as password=… or ssl=true)");
        }
        if (options.EndPoints.Count == 0)
            throw new ArgumentException("--job-store redis=… names no Redis address (HOST:PORT)");
        var keys = spec[redis.Length..].Split(',').Select(part => part.Split('=', 2)[0].Trim()).Where(key => key.Length > 0);
        return new JobStoreSettings { Redis = options, optionNames = [.. keys] };
    }

    private IReadOnlyList<string> optionNames = [];

    /// <summary>True when the configuration text sets the option itself, so the service leaves it as given.</summary>
    public bool Mentions(string option) => optionNames.Contains(option, StringComparer.OrdinalIgnoreCase);

    /// <summary>The Redis addresses, for the log: never the password or the rest of the configuration.</summary>
    public string Describe() => Redis is null ? "this process's memory" : "Redis at " + string.Join(", ", Redis.EndPoints.Select(EndPointText));

    private static string EndPointText(System.Net.EndPoint point) => point switch
    {
        System.Net.DnsEndPoint dns => $"{dns.Host}:{dns.Port}",
        _ => point.ToString() ?? "?",
    };
}
