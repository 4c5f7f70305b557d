namespace Knotwick.Desktop.Tests;

/// <summary>What a screenshot must be to show something: many colours, and a good share of it not its commonest colour.</summary>
internal static class PictureChecks
{
    /// <summary>Fails unless the PNG at <paramref name="path"/> shows something; returns a line saying what it holds.</summary>
    public static string AssertNotBlank(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot was written to {path}");
        var (w, h, ch, px) = PngReader.Read(path);
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < px.Length; i += ch)
        {
            int key = (px[i] << 16) | (px[i + 1] << 8) | px[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        double other = 1.0 - (double)counts.Values.Max() / (w * h);
        Assert.True(counts.Count >= 32, $"only {counts.Count} colours in {path}");
        Assert.True(other >= 0.01, $"{path} is almost one colour ({other:P2} differs)");
        return $"{Path.GetFileName(path)}: {w} x {h}, {counts.Count} colours, {other:P1} of the pixels differ from the commonest";
    }
}
