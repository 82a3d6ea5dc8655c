using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillmarch;

/// <summary>Feeds the engine's mix to the sound card. Without one the game stays silent and synthesises nothing.</summary>
internal sealed unsafe class SoundDevice : WindowPart
{
    // The device's callback carries no context, so it can reach the mix only through a static.
    private static volatile SoundOutput? output;

    private readonly AudioStream? stream;

    public SoundDevice(GameEngine engine)
    {
        QuietenDriverSearch();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Warning("No sound device was found; the game runs silent.");
            return;
        }

        output = engine.Audio.OpenOutput();
        stream = Raylib.LoadAudioStream(SampleBuffer.Rate, sampleSize: 32, channels: 2);
        Raylib.SetAudioStreamCallback(stream.Value, &Fill);
        Raylib.PlayAudioStream(stream.Value);
    }

    public override void Dispose()
    {
        if (stream is not { } open)
            return;

        Raylib.UnloadAudioStream(open);
        Raylib.CloseAudioDevice();
        output = null;
    }

    // On a Linux machine with no sound card, ALSA would otherwise print dozens of lines while it looks for one.
    private static void QuietenDriverSearch()
    {
        if (
            NativeLibrary.TryLoad("libasound.so.2", out nint library)
            && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler)
        )
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<void>, int>)setHandler)(&IgnoreError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreError() { }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames) => output?.Render(new Span<Vector2>(buffer, (int)frames));
}
