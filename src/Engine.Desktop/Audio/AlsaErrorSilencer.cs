using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CityPatrol.Engine.Desktop.Audio;

/// <summary>
/// ALSA prints every step of a failed device search straight to the terminal ("ALSA lib confmisc.c:855:
/// (parse_card) cannot find card '0'", a dozen lines and more) while miniaudio looks for a device. The game says
/// once, in its log, that it runs silent; so ALSA's error printer is replaced with one that only counts.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static int s_swallowed;
    private static bool s_installed;

    /// <summary>Lines ALSA wanted to print since the silencer went in.</summary>
    public static int Swallowed => Volatile.Read(ref s_swallowed);

    /// <summary>
    /// Puts the silencer in the libasound that miniaudio will load (the same library, as the loader hands out one
    /// copy per name). Without ALSA (another system, or no libasound) there is nothing to silence: false.
    /// </summary>
    public static bool Install()
    {
        if (s_installed)
        {
            return true;
        }

        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return false;
        }

        // The library stays loaded: the handler must stay set for miniaudio's own load of it.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return false;
        }

        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        s_installed = set(&OnError) == 0;
        return s_installed;
    }

    // ALSA's handler is variadic (file, line, function, err, fmt, ...); the arguments after fmt are left unread,
    // which the C calling conventions of the systems ALSA runs on allow.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) =>
        Interlocked.Increment(ref s_swallowed);
}
