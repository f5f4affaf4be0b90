using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wallwarden.Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Wallwarden.Engine.Backends.Raylib;

/// <summary>Routes raylib's own log lines into the developer log.</summary>
internal static unsafe class RaylibLog
{
    private static bool s_installed;

    /// <summary>Installs the callback once; call before InitWindow or InitAudioDevice so start-up lines are kept.</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Rl.SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code: a failure here only loses the line.
        try
        {
            var line = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            switch ((TraceLogLevel)level)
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
}
