using System.ComponentModel;
using System.Diagnostics;

namespace Quillmarch.Engine.Services;

public enum PlatformKind
{
    Desktop,
    Android,
    IOS,
}

/// <summary>The device that the game runs on.</summary>
public sealed class Platform(EngineLog log)
{
    public PlatformKind Kind { get; set; } =
        OperatingSystem.IsAndroid() ? PlatformKind.Android
        : OperatingSystem.IsIOS() ? PlatformKind.IOS
        : PlatformKind.Desktop;

    public bool IsPhone => Kind != PlatformKind.Desktop;

    /// <summary>The user's language as a tag such as "en-GB", or null when the device names none.</summary>
    public string? Language { get; set; } = DeviceLanguage.Read();

    /// <summary>Shows a web page; the user's browser unless replaced.</summary>
    public Action<Uri> Browser { get; set; } =
        address => Process.Start(new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true })?.Dispose();

    /// <summary>Opens an http or https address. Anything else is refused, since the shell would run it.</summary>
    public void OpenWebAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            log.Warning($"Not a web address: {address}");
            return;
        }

        try
        {
            Browser(uri);
        }
        catch (Win32Exception e)
        {
            log.Warning($"Could not open {address}: {e.Message}");
        }
    }
}
