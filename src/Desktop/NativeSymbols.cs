using System.Runtime.InteropServices;
using System.Text;

namespace Knotwick.Desktop;

/// <summary>
/// Finds functions of a loaded native library that it does not export, by the names in its ELF symbol table (a
/// library linked with another inside it keeps the inner one's functions as local symbols). The library's load
/// address comes from one of its exported functions, and is checked against that function's own entry in the
/// table, so a table that does not match the library loaded gives nothing rather than a wrong address.
/// </summary>
internal static class NativeSymbols
{
    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo { public nint FileName, Base, SymbolName, SymbolAddress; }

    [DllImport("libc.so.6", EntryPoint = "dladdr")] private static extern int DlAddrLibc(nint address, out DlInfo info);
    [DllImport("libdl.so.2", EntryPoint = "dladdr")] private static extern int DlAddrLibdl(nint address, out DlInfo info);

    private static bool DlAddr(nint address, out DlInfo info)
    {
        try { return DlAddrLibc(address, out info) != 0; }
        catch (EntryPointNotFoundException) { return DlAddrLibdl(address, out info) != 0; }
    }

    /// <summary>
    /// The addresses of <paramref name="names"/> in the library that exports <paramref name="exported"/> at
    /// <paramref name="exportedAddress"/>; null, with the reason, when the library or its table cannot be read or a
    /// name is missing.
    /// </summary>
    public static Dictionary<string, nint>? Find(string exported, nint exportedAddress, IReadOnlyCollection<string> names, out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux()) { why = "not an ELF system"; return null; }
        try
        {
            if (!DlAddr(exportedAddress, out var info) || info.FileName == 0) { why = "the library's file is unknown"; return null; }
            var file = Marshal.PtrToStringUTF8(info.FileName)!;
            var wanted = new HashSet<string>(names, StringComparer.Ordinal) { exported };
            var values = Read(file, wanted);
            if (!values.TryGetValue(exported, out ulong own) || (nint)(info.Base + (nint)own) != exportedAddress)
            {
                why = $"the symbol table of {Path.GetFileName(file)} does not match the library loaded";
                return null;
            }
            var found = new Dictionary<string, nint>(StringComparer.Ordinal);
            foreach (var n in names)
            {
                if (!values.TryGetValue(n, out ulong v) || v == 0) { why = $"{Path.GetFileName(file)} has no {n}"; return null; }
                found[n] = info.Base + (nint)v;
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>The values of the wanted function symbols in the ELF file's symbol table (a 64-bit, little-endian file).</summary>
    private static Dictionary<string, ulong> Read(string file, HashSet<string> wanted)
    {
        using var fs = File.OpenRead(file);
        using var r = new BinaryReader(fs);
        if (r.ReadUInt32() != 0x464C457F || r.ReadByte() != 2 || r.ReadByte() != 1) throw new InvalidDataException("not a 64-bit little-endian ELF file");
        fs.Position = 0x28;
        ulong sectionsAt = r.ReadUInt64();
        fs.Position = 0x3A;
        int entry = r.ReadUInt16(), count = r.ReadUInt16();
        var sections = new (uint type, ulong offset, ulong size, uint link)[count];
        for (int i = 0; i < count; i++)
        {
            fs.Position = (long)sectionsAt + (long)i * entry;
            r.ReadUInt32(); // name
            uint type = r.ReadUInt32();
            r.ReadUInt64(); r.ReadUInt64(); // flags, address
            ulong offset = r.ReadUInt64(), size = r.ReadUInt64();
            uint link = r.ReadUInt32();
            sections[i] = (type, offset, size, link);
        }
        const uint SymbolTable = 2;
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        foreach (var s in sections)
        {
            if (s.type != SymbolTable || s.link >= count) continue;
            var strings = sections[s.link];
            fs.Position = (long)strings.offset;
            var text = r.ReadBytes((int)strings.size);
            fs.Position = (long)s.offset;
            var table = r.ReadBytes((int)s.size);
            for (int at = 0; at + 24 <= table.Length; at += 24)
            {
                int name = BitConverter.ToInt32(table, at);
                byte kind = (byte)(table[at + 4] & 0xF);
                if (kind != 2 || name <= 0 || name >= text.Length) continue; // functions only
                int end = Array.IndexOf(text, (byte)0, name);
                if (end < 0) continue;
                var n = Encoding.ASCII.GetString(text, name, end - name);
                if (wanted.Contains(n)) found[n] = BitConverter.ToUInt64(table, at + 8);
            }
        }
        return found;
    }
}
