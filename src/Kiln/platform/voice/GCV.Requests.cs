/*
 * Runs the component's voice requests: each method asks the engine to start work, and a handler
 * later matches the engine's report to the request that waits for it. InitEngine comes first,
 * because the other requests do nothing without an engine, and recording also waits for a granted
 * key. Uploads are matched by file path, downloads and transcriptions by file id, and a report
 * that matches none is dropped. Reports arrive only during the engine's Poll, on the calling
 * thread, so the shared lists and key state need no locks. Numbers from one counter decide which
 * result may set the last-result fields.
 */
using Kiln.Engine.Platform;
using Kiln.Util;

namespace GameCore;

public partial class GCV
{
    /// <summary>The first call makes the engine and subscribes its completions; every call applies the app info and the key.</summary>
    private void InitEngine(string appID, string appKey, string openID)
    {
        // A second subscription would run each handler twice for one completion, so a repeated
        // call keeps the engine it has.
        if (voiceEngine is null)
        {
            voiceEngine = CreateEngine(this);
            voiceEngine.OnApplyMessageKeyComplete += OnApplyMessageKeyComplete;
            voiceEngine.OnUploadReccordFileComplete += OnUploadReccordFileComplete;
            voiceEngine.OnDownloadRecordFileComplete += OnDownloadRecordFileComplete;
            voiceEngine.OnPlayRecordFilComplete += OnPlayRecordFilComplete;
            voiceEngine.OnSpeechToText += OnSpeechToText;
        }
        voiceEngine.SetAppInfo(appID, appKey, openID);
        var code = voiceEngine.Init();
        // A failed Init is only logged and the steps below still run, so the key state then
        // depends on what ApplyKey gets back.
        if (code != VoiceCode.GV_OK)
            Log.Error("GCV init error:" + code);
        voiceEngine.SetMode(MODE_TRANSLATION);
        ApplyKey();
        try
        {
            // Recording, sent and cached files share this folder. An existing folder is no error,
            // and a failure is logged so that Init still returns to the script.
            Directory.CreateDirectory(BaseConfig.VoicePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Failed to create the voice folder '" + BaseConfig.VoicePath + "': " + e.Message);
        }
    }

    private void ApplyKey()
    {
        // This also withdraws a key granted before: after a repeated Init, StartRecording returns
        // false until the new answer arrives.
        key = KeyState.Pending;
        var code = voiceEngine!.ApplyMessageKey(KeyTimeout);
        if (code != VoiceCode.GV_OK)
        {
            // StartRecording applies again only from Refused. Left at Pending, a call that never
            // started would block recording, as no completion would follow.
            key = KeyState.Refused;
            Log.Error("GCV ApplyMessageKey error:" + VoiceCode.Name(code));
        }
    }

    /// <summary>Refused without the key; a key that was refused is applied for again, for a later call.</summary>
    private bool StartRecording()
    {
        if (voiceEngine is null)
            return false;
        if (key != KeyState.Granted)
        {
            // While an application is pending none is added. Even after applying here the result
            // is false, since the answer comes with a later Poll.
            if (key == KeyState.Refused)
                ApplyKey();
            return false;
        }
        var code = voiceEngine.StartRecording(tmpRecordFile);
        if (code == VoiceCode.GV_OK)
            return true;
        Log.Error("GCV StartRecord error:" + code);
        return false;
    }

    /// <summary>Stops; with a callback the recording moves to a file of its own and that file is uploaded.</summary>
    private void StopRecording(Action<string, float>? onUploadOK)
    {
        if (voiceEngine is null)
            return;
        var code = voiceEngine.StopRecording();
        if (code != VoiceCode.GV_OK)
        {
            Log.Error("GCV StopRecord error:" + code);
            return;
        }
        if (onUploadOK is null)
            return;
        // Each recording starts in the same temporary file, so the sent one gets a unique name.
        // The next recording can then begin during the upload, and the path identifies the upload
        // when it is reported.
        var file = BaseConfig.VoicePath + "/send-" + Guid.NewGuid().ToString("N") + ".dat";
        try
        {
            // The engine may not have written the stopped recording yet, so a plain file move
            // could find nothing there.
            voiceEngine.MoveFile(tmpRecordFile, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("GCV StopRecord error:" + VoiceCode.Name(VoiceCode.GV_ERR_FILE) + " " + e.Message);
            return;
        }
        var upload = new Upload(file, ++requests, onUploadOK);
        // With uploads 1 and 2 in flight this holds 2: when 1 lands its callback runs, but the
        // last-result fields wait for 2. The number counts even if the engine then refuses the
        // upload.
        latestUpload = upload.Request;
        lastFileID = string.Empty;
        lastFileSec = 0;
        code = voiceEngine.UploadRecordedFile(file, FileTimeout);
        if (code != VoiceCode.GV_OK)
        {
            Log.Error("GCV UploadRecordedFile error:" + code);
            // An upload that did not start gets no completion, so nothing later would remove its
            // file.
            TryDelete(file);
            return;
        }
        // Adding after the start loses no report, because completions are raised only by a later
        // Poll.
        uploads.Add(upload);
    }

    /// <summary>Stops the recording in progress and keeps nothing of it; uploads already under way go on.</summary>
    private void CancelRecording()
    {
        if (voiceEngine is null)
            return;
        if (voiceEngine.StopRecording() == VoiceCode.GV_OK)
            TryDelete(tmpRecordFile);
    }

    /// <summary>Plays the cached file of the id, else downloads it once and plays it if still wanted when it lands.</summary>
    private void Play(string fileID)
    {
        if (voiceEngine is null || string.IsNullOrEmpty(fileID))
            return;
        var path = CachePath(fileID);
        // Set before the checks below, so the latest request wins: after Play of A and then B,
        // with both downloading, only B plays when it lands.
        wantedPlay = fileID;
        // A download under way plays when it is reported, even if its file is already there.
        if (downloads.Contains(fileID))
            return;
        if (IsCached(path))
        {
            var code = voiceEngine.PlayRecordedFile(path);
            if (code != VoiceCode.GV_OK)
                Log.Error("GCV PlayRecordedFile error:" + code + " file:" + path + " id:" + fileID);
            return;
        }
        var started = voiceEngine.DownloadRecordedFile(fileID, path, FileTimeout);
        if (started != VoiceCode.GV_OK)
        {
            Log.Error("GCV DownloadRecordedFile error:" + started + " file:" + path + " id:" + fileID);
            return;
        }
        // The id stays here until its download is reported, which keeps a repeated Play from
        // starting a second one. A start that failed is not added, so the next Play tries again.
        downloads.Add(fileID);
    }

    /// <summary>
    /// Clearing the wanted id also keeps a download under way from playing when it lands; the
    /// download itself goes on and its file stays cached.
    /// </summary>
    private void StopPlaying()
    {
        wantedPlay = null;
        voiceEngine?.StopPlayFile();
    }

    /// <summary>
    /// True means only that the engine took the request; the text comes through OnSpeechToText. On
    /// false the callback is not called.
    /// </summary>
    private bool Transcribe(string fileID, Action<string, string>? onTranslateOK)
    {
        if (voiceEngine is null)
            return false;
        lastFileText = string.Empty;
        var request = new Transcription(fileID, ++requests, onTranslateOK);
        latestTranscription = request.Request;
        var code = voiceEngine.SpeechToText(fileID, 0, TextTimeout);
        if (code != VoiceCode.GV_OK)
        {
            Log.Error("GCV RecordToText error:" + code);
            return false;
        }
        transcriptions.Add(request);
        return true;
    }

    /// <summary>
    /// The entries stay in their lists with no callback, so their completions still fill the cache
    /// and the last-result fields.
    /// </summary>
    private void ForgetCallbacks()
    {
        foreach (var upload in uploads)
            upload.Callback = null;
        foreach (var transcription in transcriptions)
            transcription.Callback = null;
    }

    /// <summary>
    /// Every code but success counts as refused, a time-out included, so the next StartRecording
    /// applies again.
    /// </summary>
    private void OnApplyMessageKeyComplete(int code)
    {
        if (code == VoiceCode.GV_ON_MESSAGE_KEY_APPLIED_SUCC)
        {
            key = KeyState.Granted;
            return;
        }
        key = KeyState.Refused;
        Log.Error("GCV OnApplyMessageKeyComplete error:" + VoiceCode.Name(code));
    }

    private void OnUploadReccordFileComplete(int code, string filepath, string fileid)
    {
        var index = uploads.FindIndex(u => u.File == filepath);
        if (index < 0)
            return;
        var upload = uploads[index];
        // Removed before the callback runs, since a callback may start new requests and change the
        // list.
        uploads.RemoveAt(index);
        if (code != VoiceCode.GV_ON_UPLOAD_RECORD_DONE)
        {
            Log.Error("GCV OnUploadReccordFileComplete code:" + VoiceCode.Name(code));
            TryDelete(filepath);
            return;
        }
        // The duration is read first, because KeepAsCache moves the file away from this path.
        voiceEngine!.GetFileParam(filepath, out _, out var seconds);
        // Done before the callback, so a script that plays the new id at once finds it cached.
        KeepAsCache(filepath, fileid);
        if (upload.Request == latestUpload)
        {
            lastFileID = fileid;
            lastFileSec = seconds;
        }
        upload.Callback?.Invoke(fileid, seconds);
    }

    private void OnDownloadRecordFileComplete(int code, string filepath, string fileid)
    {
        var path = CachePath(fileid);
        // Remove both tests for the id and ends the wait, whatever the code, so a failed download
        // can be requested again. A report for another path leaves the set unchanged.
        if (filepath != path || !downloads.Remove(fileid))
            return;
        // The engine lands a download whole or not at all.
        if (code != VoiceCode.GV_ON_DOWNLOAD_RECORD_DONE || !IsCached(path))
        {
            Log.Error("GCV OnDownloadRecordFileComplete code:" + VoiceCode.Name(code));
            return;
        }
        if (wantedPlay != fileid)
            return;
        var played = voiceEngine!.PlayRecordedFile(path);
        if (played != VoiceCode.GV_OK)
            Log.Error("GCV PlayRecordedFile error:" + played + " file:" + path + " id:" + fileid);
    }

    private void OnPlayRecordFilComplete(int code, string filepath)
    {
        // The code is not looked at, so an end and an error both clear the wish. The path test
        // keeps a late report for A from clearing a wish for B.
        if (wantedPlay is { } id && CachePath(id) == filepath)
            wantedPlay = null;
    }

    private void OnSpeechToText(int code, string fileID, string result)
    {
        // The same id may wait more than once; each report then serves the oldest entry and
        // removes just that one.
        var index = transcriptions.FindIndex(t => t.FileID == fileID);
        if (index < 0)
            return;
        var request = transcriptions[index];
        transcriptions.RemoveAt(index);
        if (code != VoiceCode.GV_ON_STT_SUCC)
        {
            Log.Error("GCV OnSpeechToText code:" + VoiceCode.Name(code));
            return;
        }
        // Set before the callback, because the one StopRecordAndToText passes on takes no
        // arguments and its script has to read LastFileText.
        if (request.Request == latestTranscription)
            lastFileText = result;
        request.Callback?.Invoke(fileID, result);
    }

    /// <summary>The sender's own upload becomes the cached copy of its id, so playing it needs no download.</summary>
    private void KeepAsCache(string file, string fileID)
    {
        try
        {
            // A copy already cached has the same bytes: the upload replaces it, which spares a look for it first.
            if (string.IsNullOrEmpty(fileID))
            {
                // Without an id there is no cache name to move the file to.
                voiceEngine!.DeleteFile(file);
            }
            else
            {
                voiceEngine!.MoveFile(file, CachePath(fileID));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Failed to keep voice message '" + fileID + "': " + e.Message);
            TryDelete(file);
        }
    }

    /// <summary>A cache file that is empty counts as absent and is removed.</summary>
    private bool IsCached(string path)
    {
        // Existence is tested before the length, which throws for a missing file.
        var info = new FileInfo(path);
        if (!info.Exists)
            return false;
        if (info.Length > 0)
            return true;
        TryDelete(path);
        return false;
    }

    /// <summary>Deletes through the engine, which may still hold or have to write the file.</summary>
    private void TryDelete(string path)
    {
        // Cleaning up is best effort: a locked or protected file is logged and the caller carries
        // on.
        try
        {
            if (voiceEngine is null)
                File.Delete(path);
            else
                voiceEngine.DeleteFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugUtil.Log("GCV could not delete " + path + ": " + e.Message);
        }
    }
}
