using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Darkroom.RenderService.Jobs.Redis;

/// <summary>
/// One connection to the service's Redis for the whole process. It starts whether or not Redis answers and
/// reconnects by itself; while it is down, commands fail at once instead of queueing, so a submission can
/// answer 503 straight away.
/// </summary>
public sealed class RedisConnection : IAsyncDisposable
{
    private static readonly TimeSpan ProblemLogInterval = TimeSpan.FromSeconds(10);

    private readonly ConnectionMultiplexer multiplexer;
    private readonly ILogger logger;
    private readonly string where;
    private long lastProblemLogged = long.MinValue / 2;

    private RedisConnection(ConnectionMultiplexer multiplexer, ILogger logger, string where)
    {
        this.multiplexer = multiplexer;
        this.logger = logger;
        this.where = where;
        multiplexer.ConnectionFailed += (_, e) =>
        {
            if (e.ConnectionType == ConnectionType.Interactive)
                logger.LogWarning("Lost the job store ({Where}): {Failure}; reconnecting", where, e.FailureType);
        };
        multiplexer.ConnectionRestored += (_, e) =>
        {
            if (e.ConnectionType == ConnectionType.Interactive) logger.LogInformation("The job store ({Where}) answers again", where);
        };
    }

    /// <summary>The database the keys live in.</summary>
    public IDatabase Database => multiplexer.GetDatabase();

    /// <summary>The publish and subscribe side, for waking workers.</summary>
    public ISubscriber Subscriber => multiplexer.GetSubscriber();

    /// <summary>True while a command can be sent.</summary>
    public bool IsConnected => multiplexer.IsConnected;

    /// <summary>Connects in the background; returns at once even when Redis does not answer yet.</summary>
    public static async Task<RedisConnection> OpenAsync(JobStoreSettings settings, string role, ILogger logger)
    {
        var options = settings.Redis?.Clone() ?? throw new ArgumentException("the job store is not Redis");
        options.AbortOnConnectFail = false;
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.ClientName = "darkroom-" + role;
        if (!settings.Mentions("connectTimeout")) options.ConnectTimeout = 2000;
        if (!settings.Mentions("asyncTimeout")) options.AsyncTimeout = 2000;
        if (!settings.Mentions("syncTimeout")) options.SyncTimeout = 2000;
        options.ReconnectRetryPolicy = new ExponentialRetry(250, 2000);
        var multiplexer = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        var connection = new RedisConnection(multiplexer, logger, settings.Describe());
        if (!multiplexer.IsConnected) logger.LogWarning("The job store ({Where}) does not answer yet; trying again in the background", settings.Describe());
        return connection;
    }

    /// <summary>Logs a failed command at most every ten seconds, so an outage does not flood the log.</summary>
    public void ReportProblem(Exception error, string doing)
    {
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref lastProblemLogged);
        if (now - last < ProblemLogInterval.TotalMilliseconds || Interlocked.CompareExchange(ref lastProblemLogged, now, last) != last) return;
        logger.LogWarning("The job store ({Where}) failed while {Doing}: {Kind}; trying again", where, doing, Describe(error));
    }

    // The kind of failure, without the client's full message (which can name the configuration).
    private static string Describe(Exception error) => error switch
    {
        RedisConnectionException connection => "not connected (" + connection.FailureType + ")",
        RedisTimeoutException => "no answer in time",
        RedisServerException server => "Redis refused: " + server.Message.Split(' ', 2)[0],
        _ => error.GetType().Name,
    };

    /// <summary>Closes the connection.</summary>
    public async ValueTask DisposeAsync()
    {
        await multiplexer.CloseAsync(allowCommandsToComplete: true).ConfigureAwait(false);
        multiplexer.Dispose();
    }
}
