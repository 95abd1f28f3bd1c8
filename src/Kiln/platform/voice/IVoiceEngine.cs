namespace GameCore;

/// <summary>
/// A voice-message engine in its offline-message use. Operations return <see cref="VoiceCode.GV_OK"/> or an error
/// code; the asynchronous ones report through the completion events, which are raised only during <see cref="Poll"/>
/// on the calling thread. Paths are full file names. A stopped recording's file may land later, by the next
/// <see cref="Poll"/> at the latest, so the files the engine writes are moved and deleted through it.
/// </summary>
public interface IVoiceEngine : IDisposable
{
    event Action<int>? OnApplyMessageKeyComplete;

    /// <summary>(code, file path, file id).</summary>
    event Action<int, string, string>? OnUploadReccordFileComplete;

    /// <summary>(code, file path, file id).</summary>
    event Action<int, string, string>? OnDownloadRecordFileComplete;

    /// <summary>(code, file path).</summary>
    event Action<int, string>? OnPlayRecordFilComplete;

    /// <summary>(code, file id, text).</summary>
    event Action<int, string, string>? OnSpeechToText;

    void SetAppInfo(string appID, string appKey, string openID);

    int Init();

    int SetMode(int mode);

    /// <summary>Raises the completions that are ready and advances recording and playback.</summary>
    int Poll();

    int Pause();

    int Resume();

    int ApplyMessageKey(int msTimeout);

    int StartRecording(string filePath);

    int StopRecording();

    int UploadRecordedFile(string filePath, int msTimeout);

    /// <summary>The file lands whole or not at all: it is written under a temporary name beside it and renamed.</summary>
    int DownloadRecordedFile(string fileID, string downloadFilePath, int msTimeout);

    int PlayRecordedFile(string downloadFilePath);

    int StopPlayFile();

    int SpeechToText(string fileID, int language, int msTimeout);

    /// <summary>The file's size in bytes and its duration in seconds.</summary>
    int GetFileParam(string filePath, out int bytes, out float seconds);

    /// <summary>
    /// Moves a file the engine wrote, downloaded or has still to write, replacing any file at <paramref name="to"/>,
    /// so that what the engine still holds of it follows; throws as <see cref="File.Move(string, string, bool)"/> does.
    /// </summary>
    void MoveFile(string from, string to);

    /// <summary>Deletes a file, with what the engine holds of it or has still to write; throws as <see cref="File.Delete(string)"/> does.</summary>
    void DeleteFile(string path);

    int GetMicLevel();

    int GetSpeakerLevel();

    int SetMicVolume(int volume);

    int SetSpeakerVolume(int volume);
}
