using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gloam.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error lines off the console while the sound card is looked for: a machine without one
/// otherwise prints a screenful of them, and the game says what matters in one line of its own.
/// </summary>
public static unsafe class AlsaMessages
{
    /// <summary>Silences ALSA until the returned scope ends; does nothing where there is no ALSA.</summary>
    public static IDisposable Quiet()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return new Scope(null);
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export)) return new Scope(null);
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)export;
        set(&Ignore);
        return new Scope(() => set(null)); // null brings back ALSA's own handler
    }

    // ALSA's handler takes more arguments after the format; a handler that reads none of them may ignore them.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    sealed class Scope(Action? end) : IDisposable
    {
        public void Dispose() => end?.Invoke();
    }
}
