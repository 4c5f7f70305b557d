namespace Knotwick.Game;

/// <summary>The platform's share sheet: one request with a file, a subject, a text and a title, shown at once.</summary>
public interface IShareSheet
{
    /// <summary>Shows the sheet for <paramref name="filePath"/> (no file type is given) and returns without waiting for the player.</summary>
    void Share(string filePath, string subject, string text, string title);
}
