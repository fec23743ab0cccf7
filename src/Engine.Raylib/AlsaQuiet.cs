using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Keeps the ALSA library from printing its own errors to standard error while the audio device
/// opens: on a machine without a sound card it writes about thirty lines of card and PCM lookups
/// that all mean "no device", which the audio backend says once in plain words. A machine
/// without ALSA at all has nothing to quiet.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static delegate* unmanaged[Cdecl]<nint, int> _setHandler;
    private static bool _looked;

    /// <summary>Runs <paramref name="open"/> with ALSA's error printing off, then gives ALSA its own printer back.</summary>
    public static void During(Action open)
    {
        var set = SetHandler();
        if (set != null) set((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        try { open(); }
        finally { if (set != null) set(0); }
    }

    private static delegate* unmanaged[Cdecl]<nint, int> SetHandler()
    {
        if (_looked) return _setHandler;
        _looked = true;
        if ((NativeLibrary.TryLoad("libasound.so.2", out var lib) || NativeLibrary.TryLoad("libasound.so", out lib))
            && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn))
            _setHandler = (delegate* unmanaged[Cdecl]<nint, int>)fn;
        return _setHandler;
    }

    // ALSA calls its handler as (file, line, function, err, fmt, ...); the extra arguments are not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt) { }
}
