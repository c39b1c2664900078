using System.Collections;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Launcher;
using Udoriz.Platform.Smb;

namespace Udoriz.App.Playback;

// The play list of the file's folder, and next and previous into the same texture.
public partial class MediaPlayerCtrl
{
    /// <summary>
    /// The folder's videos in the name order the full player uses; a share's folder is listed on
    /// a worker, so a slow server never stalls a frame. A folder that cannot be listed leaves the
    /// list empty: the file itself plays on, with nothing before or after it.
    /// </summary>
    void BuildPlayList()
    {
        pathFiles = new List<string>();
        currentIndex = -1;
        try
        {
            if (!network)
            {
                path = MediaLocation.ToLocalPath(m_strFileName);
                (pathFiles, currentIndex) = PlayList.Local(path, out pathDirectory);
                return;
            }
            smbPath = PlayList.ShareFolderOf(m_strFileName);
            if (smbPath is not null && smb is not null)
            {
                IQuibSmb lister = smb;
                string folder = smbPath;
                StartCoroutine(TakeShareListing(Task.Run(() => lister.ListFiles(folder))));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Cannot build the play list of {HandOverMessage.ForLog(Keys.SelectedFile.Read())}: {e.Message}");
        }
    }

    IEnumerator TakeShareListing(Task<string[]> listing)
    {
        while (!listing.IsCompleted) yield return null;
        if (!listing.IsCompletedSuccessfully)
        {
            Debug.LogError($"Cannot build the play list of {HandOverMessage.ForLog(Keys.SelectedFile.Read())}: {listing.Exception?.GetBaseException().Message ?? "the listing was cancelled"}");
            yield break;
        }
        try { (pathFiles, currentIndex) = PlayList.FromShare(m_strFileName, listing.Result); }
        catch (UriFormatException e) { Debug.LogError($"Cannot build the play list of {HandOverMessage.ForLog(Keys.SelectedFile.Read())}: {e.Message}"); }
    }

    public void NextFile()
    {
        if (pathFiles.Count == 0) return;
        currentIndex = PlayList.Next(currentIndex, pathFiles.Count);
        OpenListed();
    }

    public void PreviousFile()
    {
        if (pathFiles.Count == 0) return;
        currentIndex = PlayList.Previous(currentIndex, pathFiles.Count);
        OpenListed();
    }

    /// <summary>The entry becomes the selection and plays into the texture made for the first file.</summary>
    void OpenListed()
    {
        string entry = pathFiles[currentIndex];
        // Stored as listed, as the full player does: unescaped, a name holding "%", "#" or "?" would name another file.
        Keys.SelectedFile.Write(entry);
        javaObj?.Stop();
        if (material is not null) material.mainTexture = null;
        m_strFileName = entry;
        Load(entry);
    }
}
