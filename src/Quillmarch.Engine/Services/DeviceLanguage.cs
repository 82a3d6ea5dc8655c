/*
 * Finds a language tag by trying the locale variables first and, when they give none, a native
 * call: kernel32 on Windows, CoreFoundation on macOS. Elsewhere the variables are the only source.
 * Both native paths fill a fixed buffer and cut the name out of it, and a failure that the system
 * reports becomes null.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Quillmarch.Engine.Services;

/// <summary>Asks the system for the user's language. The process runs in the invariant culture, so the runtime cannot tell.</summary>
internal static class DeviceLanguage
{
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    /// <summary>The longest locale name of Windows, and ample elsewhere.</summary>
    private const int NameCapacity = 85;

    /// <summary>A tag such as "en-GB", or null. The locale variables come first, so that a user can overrule the system.</summary>
    public static string? Read() =>
        FromEnvironment(Environment.GetEnvironmentVariable)
        ?? (
            OperatingSystem.IsWindows() ? FromWindows()
            : OperatingSystem.IsMacOS() ? FromMacOS()
            : null
        );

    /// <summary>
    /// Only the first variable that is not empty counts, and it is cut at the first dot, at sign or
    /// colon: "de_AT.UTF-8" gives "de-AT", and the list "de:en" gives "de". "C.UTF-8" shrinks to
    /// "C", which names no language, so the result is null even if a later variable holds one.
    /// </summary>
    public static string? FromEnvironment(Func<string, string?> environment)
    {
        string?[] locales =
        [
            environment("LANGUAGE"),
            environment("LC_ALL"),
            environment("LC_MESSAGES"),
            environment("LANG"),
        ];
        string? locale = Array.Find(locales, value => !string.IsNullOrEmpty(value))?.Split('.', '@', ':')[0];
        return locale is null or "" or "C" or "POSIX" ? null : locale.Replace('_', '-');
    }

    private static string? FromWindows()
    {
        var name = new char[NameCapacity];
        int length = LCIDToLocaleName(GetUserDefaultUILanguage(), name, name.Length, flags: 0);
        // The length includes the closing null character and is 0 on failure, so "en-GB" comes
        // back as 6 and 5 characters are kept.
        return length > 1 ? new string(name, 0, length - 1) : null;
    }

    private static string? FromMacOS()
    {
        const uint Utf8 = 0x08000100;

        // A Copy function hands over ownership, so the array must be released here.
        nint languages = CFLocaleCopyPreferredLanguages();
        if (languages == 0)
            return null;

        var name = new byte[NameCapacity];
        bool isRead =
            CFArrayGetCount(languages) > 0
            && CFStringGetCString(CFArrayGetValueAtIndex(languages, 0), name, name.Length, Utf8) != 0;
        // The string belongs to the array, so the release has to wait until its text is in the
        // buffer.
        CFRelease(languages);
        return isRead ? Encoding.UTF8.GetString(name).Split('\0')[0] : null;
    }

    [DllImport("kernel32")]
    private static extern ushort GetUserDefaultUILanguage();

    [DllImport("kernel32", CharSet = CharSet.Unicode)]
    private static extern int LCIDToLocaleName(uint locale, [Out] char[] name, int capacity, uint flags);

    [DllImport(CoreFoundation)]
    private static extern nint CFLocaleCopyPreferredLanguages();

    [DllImport(CoreFoundation)]
    private static extern nint CFArrayGetCount(nint array);

    [DllImport(CoreFoundation)]
    private static extern nint CFArrayGetValueAtIndex(nint array, nint index);

    [DllImport(CoreFoundation)]
    private static extern byte CFStringGetCString(nint text, [Out] byte[] buffer, nint capacity, uint encoding);

    [DllImport(CoreFoundation)]
    private static extern void CFRelease(nint reference);
}
