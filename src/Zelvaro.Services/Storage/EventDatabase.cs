using System.Runtime.InteropServices;

namespace Zelvaro.Services.Storage;

/// <summary>What --db may name, refused before anything is opened or written.</summary>
public sealed class DatabaseChoiceException(string message) : Exception(message);

/// <summary>
/// Turns the --db option into a database: a postgresql:// address, or the path of an SQLite file that
/// either is a regular file (or a link to one) or does not exist yet in a folder that does. A folder,
/// a device, a FIFO or a file in a missing folder is refused, so that nothing is created or written
/// where the option did not plainly point.
/// </summary>
public static class EventDatabase
{
    /// <exception cref="DatabaseChoiceException">The option names no usable database.</exception>
    public static IEventConnections FromOption(string option)
    {
        if (string.IsNullOrWhiteSpace(option)) throw new DatabaseChoiceException("--db is blank");
        if (PostgresAddress.LooksLikeOne(option)) return new NpgsqlEventConnections(PostgresAddress.Parse(option));
        if (option.Contains("://", StringComparison.Ordinal))
            throw new DatabaseChoiceException("only postgresql:// addresses and SQLite file paths are taken");
        var path = Path.GetFullPath(option);
        switch (KindOf(path))
        {
            case FileKind.Regular:
                break;
            case FileKind.Missing:
                if (!Directory.Exists(Path.GetDirectoryName(path))) throw new DatabaseChoiceException($"{path}: its folder does not exist");
                break;
            case var kind:
                throw new DatabaseChoiceException($"{path} is {Describe(kind)}, not a database file");
        }
        return new SqliteEventConnections(path);
    }

    enum FileKind { Missing, Regular, Folder, Special, Unreadable }

    static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Special => "a device, FIFO or socket",
        _ => "something that cannot be looked at",
    };

    // What the path is, following links: statx(2) where there is one, else what .NET can tell.
    static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var record = new byte[256];
            try
            {
                if (statx(AtCurrentFolder, path, 0, StatxType, record) < 0)
                    return Marshal.GetLastPInvokeError() == ENOENT ? FileKind.Missing : FileKind.Unreadable;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return Portable(path);
            }
            return (BitConverter.ToUInt16(record, 28) & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Folder,
                _ => FileKind.Special,
            };
        }
        return Portable(path);
    }

    static FileKind Portable(string path) =>
        Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;

    const int AtCurrentFolder = -100;
    const uint StatxType = 1;
    const int ENOENT = 2;

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int descriptor, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] record);
}
