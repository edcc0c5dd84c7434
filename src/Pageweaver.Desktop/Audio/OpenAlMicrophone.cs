using System.Runtime.InteropServices;
using Pageweaver.Platform.Runtime;
using Pageweaver.Reading;

namespace Pageweaver.Desktop.Audio;

/// <summary>
/// The tablet's microphone for the reading mode, captured through OpenAL Soft (Debian's libopenal1) at 16 kHz mono:
/// the default capture device is opened when the book first listens and gives what it has captured each frame.
/// </summary>
internal sealed partial class OpenAlMicrophone : ISoundIn
{
    private const string Library = "libopenal.so.1";
    private const int MonoSixteenBit = 0x1101;
    private const int CaptureSamples = 0x312;

    // Half a second of sound held by the device between frames is far more than a frame ever leaves.
    private const int BufferSamples = SpeechRecogniser.SampleRate / 2;

    private readonly IntPtr device;
    private readonly short[] buffer = new short[BufferSamples];

    private OpenAlMicrophone(IntPtr device) => this.device = device;

    /// <summary>Opens and starts the default microphone; null, said once in the log, when there is none or OpenAL Soft is missing.</summary>
    public static ISoundIn? Open()
    {
        try
        {
            var device = CaptureOpenDevice(null, SpeechRecogniser.SampleRate, MonoSixteenBit, BufferSamples);
            if (device == IntPtr.Zero)
            {
                Log.Warning("No microphone could be opened through OpenAL; reading aloud is off.");
                return null;
            }

            CaptureStart(device);
            return new OpenAlMicrophone(device);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("The capture library OpenAL Soft is missing ({0}); reading aloud is off. It comes with the package libopenal1.", ex.Message);
            return null;
        }
    }

    /// <inheritdoc />
    public short[] Take(double gameTime)
    {
        var available = new int[1];
        GetIntegerv(device, CaptureSamples, 1, available);
        int count = Math.Clamp(available[0], 0, buffer.Length);
        if (count == 0)
        {
            return [];
        }

        CaptureSamplesInto(device, buffer, count);
        return buffer[..count];
    }

    /// <inheritdoc />
    public void Dispose()
    {
        CaptureStop(device);
        CaptureCloseDevice(device);
    }

    [LibraryImport(Library, EntryPoint = "alcCaptureOpenDevice", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr CaptureOpenDevice(string? name, uint frequency, int format, int bufferSize);

    [LibraryImport(Library, EntryPoint = "alcCaptureStart")]
    private static partial void CaptureStart(IntPtr device);

    [LibraryImport(Library, EntryPoint = "alcCaptureStop")]
    private static partial void CaptureStop(IntPtr device);

    [LibraryImport(Library, EntryPoint = "alcCaptureCloseDevice")]
    [return: MarshalAs(UnmanagedType.U1)]
    private static partial bool CaptureCloseDevice(IntPtr device);

    [LibraryImport(Library, EntryPoint = "alcGetIntegerv")]
    private static partial void GetIntegerv(IntPtr device, int parameter, int size, [Out] int[] values);

    [LibraryImport(Library, EntryPoint = "alcCaptureSamples")]
    private static partial void CaptureSamplesInto(IntPtr device, [Out] short[] samples, int count);
}
