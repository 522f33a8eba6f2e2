using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Tells a path's file type without opening it (opening a FIFO blocks until a writer comes; a device
/// such as /dev/zero never ends). Linux asks statx, whose layout is the same on every architecture;
/// elsewhere the file-system info of .NET, which tells directories and links but not FIFOs.
/// </summary>
public static partial class FileKindProbe
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int LinkType = 0xA000;
    private const int NoSuchFile = 2;
    private const int NotADirectory = 20;

    private static bool _statxMissing = !OperatingSystem.IsLinux();

    /// <summary>The kind of <paramref name="path"/> itself (a link is reported as a link, not followed).</summary>
    public static FileKind Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!_statxMissing)
        {
            try
            {
                return FromStatx(path);
            }
            catch (EntryPointNotFoundException)
            {
                _statxMissing = true;
            }
            catch (DllNotFoundException)
            {
                _statxMissing = true;
            }
        }

        return FromFileSystemInfo(path);
    }

    /// <summary>The kind of what <paramref name="path"/> finally names once links are followed.</summary>
    public static FileKind OfTarget(string path)
    {
        var kind = Of(path);
        if (kind != FileKind.SymbolicLink)
        {
            return kind;
        }

        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return target == null ? FileKind.Missing : Of(target.FullName);
        }
        catch (IOException)
        {
            // A link loop: nothing that can be read.
            return FileKind.Special;
        }
    }

    private static FileKind FromStatx(string path)
    {
        if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, out var buffer) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            return error is NoSuchFile or NotADirectory
                ? FileKind.Missing
                : throw new IOException($"cannot inspect '{path}': {Marshal.GetPInvokeErrorMessage(error)}");
        }

        return (buffer.Mode & TypeMask) switch
        {
            RegularType => FileKind.Regular,
            DirectoryType => FileKind.Directory,
            LinkType => FileKind.SymbolicLink,
            _ => FileKind.Special,
        };
    }

    private static FileKind FromFileSystemInfo(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            return FileKind.SymbolicLink;
        }

        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }

        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(28)]
        public ushort Mode;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int directory, string path, int flags, uint mask, out StatxBuffer buffer);
}
