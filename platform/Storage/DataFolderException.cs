namespace Lanternvale.Platform.Storage;

/// <summary>The persistent data folder cannot be used; the message names the folder and why.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string folder, string why) : base($"The data folder {folder} cannot be used: {why}")
    {
        Folder = folder;
    }

    public string Folder { get; }
}
