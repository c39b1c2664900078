namespace Udoriz.Platform.Smb;

/// <summary>Lists a network share's folder for the play list.</summary>
public interface IQuibSmb
{
    /// <summary>
    /// The "smb://host/share/dir/" folder's files as "smb://host/share/dir/name" URIs, in name
    /// order. Throws <see cref="IOException"/> when the share cannot be reached or listed.
    /// </summary>
    string[] ListFiles(string folderUri);
}
