/*
 * Redirects the GL function pointers inside Raylib's loaded library to counting stubs, and reports
 * how far the counts grew per frame. Install finds the library file through the process's memory
 * map, reads the pointer names from its ELF symbol table and hands the live pointers to
 * InstallStubs, which writes the machine code and swaps them. TakeFrame then only sums counters.
 * If any step fails, Installed stays false and count stays 0, so TakeFrame gives zeros.
 * RendererName does not depend on the stubs and can run before Install.
 */
using System.Runtime.InteropServices;
using System.Text;
using Turfline.Platform;

namespace Turfline.Desktop;

/// <summary>
/// Counts every OpenGL call Raylib makes. Raylib reaches GL through a table of exported function
/// pointers ("glad_gl…"); each live entry is pointed at a tiny stub that bumps a counter of its
/// own and jumps on to the real function, arguments untouched. Draw calls are the counts of the
/// glDraw… entries. Only on x86-64 Linux; elsewhere nothing is counted and the figures read 0.
/// </summary>
static unsafe class GlCallCounter
{
    /// <summary>
    /// The two instructions take 7 + 6 = 13 bytes; padding to 16 puts stub i at code + 16 * i.
    /// </summary>
    const int stubSize = 16;
    const uint GL_RENDERER = 0x1F01;

    /// <summary>
    /// Points into the block mapped by InstallStubs. Raylib's table leads into that block too, so
    /// it must stay mapped while Raylib can still make GL calls.
    /// </summary>
    static long* counters;
    static bool[] isDraw = Array.Empty<bool>();
    static int count;
    /// <summary>
    /// Sums at the previous TakeFrame; the counters themselves are not reset.
    /// </summary>
    static long lastTotal, lastDraws;
    static IntPtr library;

    public static bool Installed { get; private set; }

    /// <summary>Points Raylib's GL table at counting stubs. Call once the window (and its GL context) exists.</summary>
    public static void Install()
    {
        // The stubs are x86-64 code and the library search reads /proc. The Installed test keeps a
        // second call from wrapping stubs in stubs, which would count each call twice.
        if (Installed || !OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        try
        {
            var path = LoadedLibraryPath("libraylib");
            if (path == null) return;
            // The library is already in the process, so this yields a handle to that same copy,
            // whose table Raylib is using.
            library = NativeLibrary.Load(path);
            var names = PointerTableNames(path);
            var slots = new List<(IntPtr slot, bool draw)>(names.Count);
            foreach (var name in names)
            {
                // The export is the address of the pointer variable, not of the GL function, hence
                // the extra dereference below.
                if (!NativeLibrary.TryGetExport(library, name, out var slot)) continue;
                // A null entry is a function the driver did not supply. It stays null, so that
                // null tests still work and no stub jumps to address 0.
                if (*(IntPtr*)slot == IntPtr.Zero) continue;
                slots.Add((slot, IsDrawCall(name)));
            }
            if (slots.Count == 0) return;
            InstallStubs(slots);
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Write($"GL calls are not counted: {e.Message}");
        }
    }

    /// <summary>
    /// Prefixes also take in variants such as the instanced and base-vertex calls. A multi-draw
    /// counts as one call.
    /// </summary>
    static bool IsDrawCall(string name) =>
        name.StartsWith("glad_glDrawArrays", StringComparison.Ordinal) ||
        name.StartsWith("glad_glDrawElements", StringComparison.Ordinal) ||
        name.StartsWith("glad_glDrawRangeElements", StringComparison.Ordinal) ||
        name.StartsWith("glad_glMultiDraw", StringComparison.Ordinal);

    /// <summary>
    /// Everything that can fail comes before the first pointer is swapped, so a failure leaves
    /// Raylib's table as it was.
    /// </summary>
    static void InstallStubs(List<(IntPtr slot, bool draw)> slots)
    {
        int n = slots.Count;
        long page = Environment.SystemPageSize;
        // Rounds up to whole pages: 600 stubs need 9600 bytes, which is 3 pages of 4096, or 12288.
        // The data then starts on a page of its own and stays writable when the code pages become
        // executable.
        long codeBytes = (n * stubSize + page - 1) / page * page;
        // Each slot needs 16 bytes of data: an 8-byte counter and the 8-byte address of the real
        // function.
        long dataBytes = (n * 16L + page - 1) / page * page;
        var block = mmap(IntPtr.Zero, (nuint)(codeBytes + dataBytes), PROT_READ | PROT_WRITE, MAP_PRIVATE | MAP_ANONYMOUS, -1, 0);
        if (block == new IntPtr(-1)) { Log.Write("GL calls are not counted: no memory for the stubs"); return; }
        byte* code = (byte*)block;
        long* data = (long*)(code + codeBytes);
        long* counts = data;
        long* targets = data + n;
        for (int i = 0; i < n; i++)
        {
            targets[i] = *(long*)slots[i].slot;
            // Offsets count from the end of each instruction, hence s + 7 and s + 13. With one
            // slot and a 4096-byte code page, the counter is at 4096 - 7 = 4089 and the target at
            // 4104 - 13 = 4091. Mapping code and data as one block keeps these within 32 bits.
            byte* s = code + i * stubSize;
            // inc qword [rip + counter]
            s[0] = 0x48; s[1] = 0xFF; s[2] = 0x05;
            *(int*)(s + 3) = (int)((byte*)(counts + i) - (s + 7));
            // jmp qword [rip + target]
            s[7] = 0xFF; s[8] = 0x25;
            *(int*)(s + 9) = (int)((byte*)(targets + i) - (s + 13));
            // Breakpoint bytes fill the rest; the jump leaves before reaching them.
            for (int k = 13; k < stubSize; k++) s[k] = 0xCC;
        }
        // The code is written first and made executable afterwards, so the pages are never
        // writable and executable together.
        if (mprotect(block, (nuint)codeBytes, PROT_READ | PROT_EXEC) != 0)
        {
            _ = munmap(block, (nuint)(codeBytes + dataBytes));
            Log.Write("GL calls are not counted: the stubs could not be made executable");
            return;
        }
        isDraw = new bool[n];
        for (int i = 0; i < n; i++)
        {
            isDraw[i] = slots[i].draw;
            *(IntPtr*)slots[i].slot = (IntPtr)(code + i * stubSize);
        }
        counters = counts;
        count = n;
        Installed = true;
    }

    /// <summary>GL and draw calls since the last call of this (a frame's worth when called once a frame).</summary>
    public static void TakeFrame(out int glCalls, out int drawCalls)
    {
        long total = 0, draws = 0;
        for (int i = 0; i < count; i++)
        {
            total += counters[i];
            if (isDraw[i]) draws += counters[i];
        }
        // Only the difference is narrowed to int: totals of 1200 and then 1500 give 300. The first
        // call covers everything since Install.
        glCalls = (int)(total - lastTotal);
        drawCalls = (int)(draws - lastDraws);
        lastTotal = total;
        lastDraws = draws;
    }

    /// <summary>The GL renderer string ("llvmpipe (LLVM …)"), or "unknown".</summary>
    public static string RendererName()
    {
        try
        {
            // The host calls this before Install, when library is still zero, so Raylib is then
            // found by name. A GL context must be current, or glGetString has no string to return.
            var lib = library != IntPtr.Zero ? library : NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(lib, "glad_glGetString", out var slot)) return "unknown";
            var fn = *(IntPtr*)slot;
            if (fn == IntPtr.Zero) return "unknown";
            var text = ((delegate* unmanaged<uint, byte*>)fn)(GL_RENDERER);
            return text == null ? "unknown" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "unknown";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    /// <summary>Where the process loaded a native library from (from the process's memory map).</summary>
    static string? LoadedLibraryPath(string stem)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // The path is the last field of a map line and the only one with a slash; lines
            // without one are not backed by a file.
            int at = line.IndexOf('/');
            if (at < 0) continue;
            var path = line[at..];
            if (Path.GetFileName(path).StartsWith(stem, StringComparison.Ordinal) && path.Contains(".so", StringComparison.Ordinal))
                return path;
        }
        return null;
    }

    /// <summary>Names of the library's exported 8-byte data symbols that start with "glad_gl": its GL function table.</summary>
    static List<string> PointerTableNames(string path)
    {
        // Read from disk because the section table is generally not mapped into memory.
        var bytes = File.ReadAllBytes(path);
        var names = new List<string>();
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[4] != 2)
            throw new InvalidDataException($"{path} is not a 64-bit ELF file");
        fixed (byte* b = bytes)
        {
            long shoff = *(long*)(b + 0x28);
            int shentsize = *(ushort*)(b + 0x3A), shnum = *(ushort*)(b + 0x3C);
            if (shoff <= 0 || shoff + (long)shentsize * shnum > bytes.Length) throw new InvalidDataException($"{path} has no section table");
            for (int i = 0; i < shnum; i++)
            {
                byte* sh = b + shoff + (long)i * shentsize;
                if (*(uint*)(sh + 4) != 11) continue; // the dynamic symbol table
                long symOff = *(long*)(sh + 0x18), symSize = *(long*)(sh + 0x20), entSize = *(long*)(sh + 0x38);
                // A symbol table's link field is the index of the section that holds its names.
                int link = *(int*)(sh + 0x28);
                byte* strSh = b + shoff + (long)link * shentsize;
                long strOff = *(long*)(strSh + 0x18), strSize = *(long*)(strSh + 0x20);
                // A 64-bit symbol entry is 24 bytes. The minimum also guarantees that the loop
                // below advances.
                if (entSize < 24 || symOff + symSize > bytes.Length || strOff + strSize > bytes.Length) throw new InvalidDataException($"{path} has a damaged symbol table");
                for (long s = symOff; s + entSize <= symOff + symSize; s += entSize)
                {
                    uint nameAt = *(uint*)(b + s);
                    byte info = b[s + 4];
                    long size = *(long*)(b + s + 16);
                    // Keeps data objects (type 1 in the low four bits) of pointer size, and skips
                    // names that start outside the string table.
                    if ((info & 0xF) != 1 || size != 8 || nameAt >= strSize) continue;
                    var start = b + strOff + nameAt;
                    int len = 0;
                    while (nameAt + len < strSize && start[len] != 0) len++;
                    var name = Encoding.ASCII.GetString(start, len);
                    if (name.StartsWith("glad_gl", StringComparison.Ordinal)) names.Add(name);
                }
            }
        }
        return names;
    }

    const int PROT_READ = 1, PROT_WRITE = 2, PROT_EXEC = 4, MAP_PRIVATE = 2, MAP_ANONYMOUS = 0x20;

    [DllImport("libc", SetLastError = true)]
    static extern IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

    [DllImport("libc", SetLastError = true)]
    static extern int mprotect(IntPtr addr, nuint length, int prot);

    [DllImport("libc", SetLastError = true)]
    static extern int munmap(IntPtr addr, nuint length);
}
