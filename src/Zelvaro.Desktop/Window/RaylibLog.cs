using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Zelvaro.Desktop.Window;

/// <summary>
/// Sends raylib's own warnings and errors to standard error. raylib prints to standard output by
/// default, which the driver keeps for its replies alone.
/// </summary>
static unsafe class RaylibLog
{
    public static void Install()
    {
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetTraceLogCallback(&Forward);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Forward(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)Rl.TraceLogLevel.Warning) return;
            var message = Rl.Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            Console.Error.WriteLine("raylib: " + message);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
