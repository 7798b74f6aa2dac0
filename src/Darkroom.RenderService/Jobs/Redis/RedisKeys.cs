using StackExchange.Redis;

namespace Darkroom.RenderService.Jobs.Redis;

/// <summary>
/// The names one service uses in Redis, all under "darkroom:SERVICEID:" so that services with other secrets
/// can share the same Redis: the job stream and its consumer group, one hash per unfinished job, one key
/// with a time to live per result, a counter per bearer token while a cap is set, and the wake-up channel.
/// </summary>
public sealed class RedisKeys(string serviceId)
{
    /// <summary>The consumer group every worker reads the job stream through.</summary>
    public const string Group = "workers";

    private readonly string prefix = $"darkroom:{serviceId}:";

    /// <summary>The stream of job ids waiting for or held by a worker.</summary>
    public RedisKey Queue => prefix + "queue";

    /// <summary>Where the search for jobs to take over goes on from.</summary>
    public RedisKey TakeOverCursor => prefix + "takeover-cursor";

    /// <summary>Published to when a job is queued or handed back, so idle workers look at once.</summary>
    public RedisChannel Wake => RedisChannel.Literal(prefix + "wake");

    /// <summary>The hash of an unfinished job: state, owner, prompt, steps and the uploaded sketch.</summary>
    public RedisKey Job(string id) => prefix + "job:" + id;

    /// <summary>The finished result of a job, kept for the result lifetime.</summary>
    public RedisKey Result(string id) => prefix + "result:" + id;

    /// <summary>How many jobs the owner has in flight.</summary>
    public RedisKey Owner(string owner) => prefix + "owner:" + owner;
}
