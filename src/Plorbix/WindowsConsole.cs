using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Plorbix;

/// <summary>
/// The Windows build is a windowed program, so starting it from the Start menu opens no console. Started
/// from a terminal it writes to that terminal (--help, --version, the log's echo) as the other builds do.
/// </summary>
[SupportedOSPlatform("windows")]
static partial class WindowsConsole
{
    const int StdOutput = -11, AttachParentProcess = -1;

    public static void AttachToParent()
    {
        // Output already going somewhere (a pipe or a file) stays there.
        var handle = GetStdHandle(StdOutput);
        if (handle != IntPtr.Zero && handle != new IntPtr(-1)) return;
        AttachConsole(AttachParentProcess);
    }

    [DllImport("kernel32.dll")]
    static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    static extern IntPtr GetStdHandle(int which);
}
