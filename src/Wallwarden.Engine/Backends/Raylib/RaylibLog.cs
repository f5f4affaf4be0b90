using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wallwarden.Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Wallwarden.Engine.Backends.Raylib;

/// <summary>Routes raylib's own log lines into the developer log.</summary>
internal static unsafe class RaylibLog
{
    private static readonly Lock s_lock = new();
    private static readonly List<string> s_held = [];
    private static bool s_installed;
    private static bool s_holding;

    /// <summary>Installs the callback once; call before InitWindow or InitAudioDevice so start-up lines are kept.</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Rl.SetTraceLogCallback(&OnLine);
    }

    /// <summary>
    /// Keeps raylib's information lines aside until <see cref="Release"/>: the hundred lines the
    /// window's start writes would otherwise hold up the first frame. A warning or an error
    /// writes everything kept at once, in order (raylib may end the process right after it).
    /// </summary>
    public static void Hold()
    {
        lock (s_lock) s_holding = true;
    }

    /// <summary>Writes the lines kept since <see cref="Hold"/> and logs directly again.</summary>
    public static void Release()
    {
        lock (s_lock)
        {
            s_holding = false;
            Flush();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code: a failure here only loses the line.
        try
        {
            var line = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            var severity = (TraceLogLevel)level;
            lock (s_lock)
            {
                if (s_holding && severity < TraceLogLevel.Warning)
                {
                    s_held.Add(line);
                    return;
                }
                Flush();
            }
            switch (severity)
            {
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Log.Error(line);
                    break;
                case TraceLogLevel.Warning:
                    Log.Warn(line);
                    break;
                default:
                    Log.Info(line);
                    break;
            }
        }
        catch (Exception)
        {
        }
    }

    private static void Flush()
    {
        foreach (var held in s_held) Log.Info(held);
        s_held.Clear();
    }
}
