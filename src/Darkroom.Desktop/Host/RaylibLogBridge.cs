using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Darkroom.Engine.Diagnostics;
using Raylib_cs;

namespace Darkroom.Desktop.Host;

/// <summary>Sends the window library's log lines into the game's log instead of the console.</summary>
internal static class RaylibLogBridge
{
    /// <summary>Installs the callback; call before the window opens so the start-up lines are caught too.</summary>
    public static unsafe void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.All);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            Log.Write(ToLevel((TraceLogLevel)level), message);
        }
        catch (Exception)
        {
            // an exception must not cross into native code
        }
    }

    private static LogLevel ToLevel(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace or TraceLogLevel.Debug => LogLevel.Debug,
        TraceLogLevel.Info => LogLevel.Info,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Error,
    };
}
