/*
 * Feeds WindowsPaths.NamesDevice paths as plain text and compares its answer with the expected
 * one, so no such path needs to exist.
 */
namespace Zelvaro.Engine.Tests.Prefs;

/// <summary>Windows' device names, which stand for a device in every folder: the rule is text, checked here on any system.</summary>
public sealed class WindowsPathsTests
{
    /// <summary>
    /// What counts is the last part of the path, without its extension or trailing spaces: "CON
    /// .png" is CON, but the folder in C:\NUL\prefs.json doesn't matter. COM and LPT need exactly
    /// one digit, and a superscript one counts, so COM10 and a bare LPT are files. A \\.\ or \\?\
    /// prefix doesn't decide alone: a drive or UNC path behind it is still a file.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { @"C:\Users\Ann\AppData\Local\Zelvaro\NUL", true },
        { @"C:\Zelvaro\con", true },
        { @"C:\Zelvaro\nul.json", true },
        { @"C:\Zelvaro\CON .png", true },
        { @"C:\Zelvaro\prefs.json\..\AUX", true },
        { @"D:\Saves\COM1", true },
        { @"D:\Saves\lpt9.txt", true },
        { "D:\\Saves\\COM\u00B9", true },
        { @"C:NUL", true },
        { @"CONOUT$", true },
        { @"\\.\pipe\zelvaro", true },
        { @"\\?\GLOBALROOT\Device\Null", true },
        { @"C:\Zelvaro\prefs.json", false },
        { @"C:\Zelvaro\null", false },
        { @"C:\Zelvaro\console.log", false },
        { @"C:\Zelvaro\COM10", false },
        { @"C:\Zelvaro\LPT", false },
        { @"C:\Users\Zoë Nul\AppData\Local\Zelvaro\zelvaro.lock", false },
        { @"C:\NUL\prefs.json", false },
        { @"\\.\C:\Zelvaro\prefs.json", false },
        { @"\\?\C:\Zelvaro\prefs.json", false },
        { @"\\?\UNC\server\share\prefs.json", false },
        { @"\\server\share\prefs.json", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_device_name_is_told_from_a_file_name_whatever_its_case_extension_or_folder(string path, bool device) =>
        Assert.Equal(device, WindowsPaths.NamesDevice(path));
}
