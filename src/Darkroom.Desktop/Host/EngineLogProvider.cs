/*
 * Adapts Microsoft.Extensions.Logging to the engine's static log: each category gets a logger that
 * filters by level, puts a prefix before the formatted text and maps the level before writing.
 */
using Darkroom.Engine.Diagnostics;
using Microsoft.Extensions.Logging;
using EngineLogLevel = Darkroom.Engine.Diagnostics.LogLevel;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Darkroom.Desktop.Host;

/// <summary>Sends the embedded render service's log into the game's log, information and above.</summary>
internal sealed class EngineLogProvider : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new EngineLogger(categoryName);

    public void Dispose()
    {
    }

    private sealed class EngineLogger(string category) : ILogger
    {
        /// <summary>
        /// Framework categories keep their name: Microsoft.Hosting gives "render service:
        /// Microsoft.Hosting: ", while other categories give just "render service: ".
        /// </summary>
        private readonly string prefix = "render service: " + (category.StartsWith("Microsoft.", StringComparison.Ordinal) ? category + ": " : "");

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// None is the highest level value, so the first test alone would let it through.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var message = prefix + formatter(state, exception) + (exception == null ? "" : $": {exception}");
            // Critical has no case of its own and falls through to Error.
            Engine.Diagnostics.Log.Write(logLevel switch
            {
                LogLevel.Trace or LogLevel.Debug => EngineLogLevel.Debug,
                LogLevel.Information => EngineLogLevel.Info,
                LogLevel.Warning => EngineLogLevel.Warning,
                _ => EngineLogLevel.Error,
            }, message);
        }
    }
}
