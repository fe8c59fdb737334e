/*
 * Tests the order in which FontLocator searches for a font and what it accepts as a font file. For
 * the search tests FakeSystem replaces the machine: they set its usable paths, variable and
 * program outputs, then read the chosen path, the warnings or the recorded calls. The file test
 * leaves the fake out and gives IsSingleFontFile small files on disk, mostly assembled by
 * FontBytes.
 */
namespace Desktop.Tests;

public sealed class FontLocatorTests
{
    private sealed class FakeSystem
    {
        public HashSet<string> Fonts { get; } = new();
        public string? Env { get; set; }
        public Dictionary<string, string?> Output { get; } = new();
        public List<string> Calls { get; } = new();

        /// <summary>
        /// The lambdas read Env and Output when they are called, so a test can change them between
        /// searches. A program with no entry in Output gives null, just like one set to null.
        /// </summary>
        public FontLocator Locator() => new()
        {
            Run = (program, args) =>
            {
                // The bar shows where one argument ends and the next begins, so a test can see
                // that they were passed separately.
                Calls.Add(program + " " + string.Join('|', args));
                return Output.GetValueOrDefault(program);
            },
            IsUsableFont = Fonts.Contains,
            GetEnvironment = name => name == FontLocator.EnvironmentVariable ? Env : null,
        };
    }

    [Fact]
    public void OptionThenVariableThenFontconfigThenKnownPaths()
    {
        var sys = new FakeSystem { Env = "/env/e.ttf" };
        // A usable font is set up for every source at once. Each later step takes away the source
        // that has just won, so the next in order shows. Only the second known path is usable, so
        // the first must be passed over.
        sys.Fonts.UnionWith(new[] { "/opt/o.ttf", "/env/e.ttf", "/fc/m.otf", "/fc/l.ttf", FontLocator.KnownPaths[1] });
        sys.Output["fc-match"] = "/fc/m.otf";
        sys.Output["fc-list"] = "/fc/l.ttf: \n";

        Assert.Equal("/opt/o.ttf", sys.Locator().Locate("/opt/o.ttf"));
        Assert.Equal("/env/e.ttf", sys.Locator().Locate(null));
        sys.Env = null;
        Assert.Equal("/fc/m.otf", sys.Locator().Locate(null));
        sys.Output["fc-match"] = null;
        Assert.Equal("/fc/l.ttf", sys.Locator().Locate(null));
        sys.Output["fc-list"] = null;
        Assert.Equal(FontLocator.KnownPaths[1], sys.Locator().Locate(null));
    }

    [Fact]
    public void FontconfigIsAskedWithoutAShellAndCollectionsArePassedOver()
    {
        var sys = new FakeSystem();
        // The fake counts the collection as usable too, so it is the locator itself, not
        // IsUsableFont, that passes it over.
        sys.Fonts.UnionWith(new[] { "/c/noto.ttc", "/c/DroidSansFallback.ttf", "/c/ipaexg.ttf" });
        sys.Output["fc-match"] = "/c/noto.ttc";
        sys.Output["fc-list"] = "/c/noto.ttc: \n/c/DroidSansFallback.ttf: \n/c/ipaexg.ttf: \n";
        var found = sys.Locator().Locate(null);
        Assert.Equal("/c/ipaexg.ttf", found); // a fallback font only when nothing better is there
        Assert.Equal(new[] { "fc-match -f|%{file}|:lang=ja", "fc-list :lang=ja|file" }, sys.Calls);
    }

    [Fact]
    public void UnusableOptionWarnsAndTheSearchGoesOn()
    {
        var sys = new FakeSystem { Env = "/env/e.ttf" };
        sys.Fonts.Add("/env/e.ttf");
        var loc = sys.Locator();
        // The option's path is not among the usable fonts, so the variable is the next source to
        // answer.
        Assert.Equal("/env/e.ttf", loc.Locate("/x/collection.ttc"));
        Assert.Contains(loc.Warnings, w => w.Contains("--font") && w.Contains(".ttc"));
    }

    [Fact]
    public void NoFontAnywhereExitsOneNamingTheWaysToGetOne()
    {
        var sys = new FakeSystem();
        var err = new StringWriter();
        var data = Directory.CreateTempSubdirectory("fonts-data-").FullName;
        // An empty fake makes every source fail. Preflight returns the exit code instead of ending
        // the process, so the code, the path and the error text can all be examined.
        var code = Program.Preflight(new[] { "--data-dir", data }, new StringWriter(), err, sys.Locator(), out _, out var path);
        Directory.Delete(data, true);
        Assert.Equal(1, code);
        Assert.Null(path);
        var text = err.ToString();
        Assert.Contains("--font", text);
        Assert.Contains("SUGOROKU_FONT", text);
        Assert.Contains("fonts-ipaexfont-gothic", text);
    }

    /// <summary>A font file's head: signature, table directory with the given tags, then the tables' bytes.</summary>
    private static byte[] FontBytes(byte[] signature, string[] tags, int tableSize = 8, int cut = 0)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // Font files are big-endian while BinaryWriter writes little-endian, so the high byte is
        // written first by hand.
        void U16(int v) { w.Write((byte)(v >> 8)); w.Write((byte)v); }
        void U32(uint v) { U16((int)(v >> 16)); U16((int)(v & 0xFFFF)); }
        w.Write(signature);
        U16(tags.Length); U16(0); U16(0); U16(0);
        // The tables start right after the directory: with seven tags at 12 + 112 = 124, and the
        // next one at 132 for the default size of 8.
        uint offset = (uint)(12 + 16 * tags.Length);
        foreach (var t in tags)
        {
            w.Write(System.Text.Encoding.ASCII.GetBytes(t));
            // Checksums are left at 0, so the files accepted below show that the check does not
            // compare them.
            U32(0); U32(offset); U32((uint)tableSize);
            offset += (uint)tableSize;
        }
        // The directory still states full sizes when cut is above 0; with cut 1 the last table
        // ends one byte past the file.
        w.Write(new byte[tableSize * tags.Length - cut]);
        return ms.ToArray();
    }

    private static readonly string[] TrueTypeTables = { "cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp" };
    /// <summary>
    /// The outlines are in "CFF " here instead of glyf and loca. Its trailing space belongs to the
    /// tag, which must be four bytes for the directory to stay aligned.
    /// </summary>
    private static readonly string[] OpenTypeTables = { "CFF ", "cmap", "head", "hhea", "hmtx", "maxp" };

    [Fact]
    public void FileCheckReadsTheFontHeaderAndTableDirectory()
    {
        var dir = Directory.CreateTempSubdirectory("fonts-").FullName;
        try
        {
            string Write(string name, byte[] bytes)
            {
                var p = Path.Combine(dir, name);
                File.WriteAllBytes(p, bytes);
                return p;
            }
            byte[] tt = { 0, 1, 0, 0 };
            Assert.True(FontLocator.IsSingleFontFile(Write("a.ttf", FontBytes(tt, TrueTypeTables))));
            Assert.True(FontLocator.IsSingleFontFile(Write("b.otf", FontBytes("OTTO"u8.ToArray(), OpenTypeTables))));
            // Only the signature differs from the accepted a.ttf, so the refusal rests on it
            // alone.
            Assert.False(FontLocator.IsSingleFontFile(Write("c.ttf", FontBytes("ttcf"u8.ToArray(), TrueTypeTables))));
            Assert.False(FontLocator.IsSingleFontFile(Write("d.ttf", FontBytes(tt, TrueTypeTables, cut: 1))));      // truncated
            Assert.False(FontLocator.IsSingleFontFile(Write("e.ttf", FontBytes(tt, new[] { "cmap", "head", "maxp" })))); // no outlines
            Assert.False(FontLocator.IsSingleFontFile(Write("f.ttf", "\0\u0001\0\0garbage, not a font"u8.ToArray())));
            Assert.False(FontLocator.IsSingleFontFile(Path.Combine(dir, "missing.ttf")));
            // Also passes where the known font is not installed.
            Assert.True(FontLocator.IsSingleFontFile(FontLocator.KnownPaths[0]) || !File.Exists(FontLocator.KnownPaths[0]));
        }
        finally { Directory.Delete(dir, true); }
    }
}
