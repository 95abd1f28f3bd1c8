/*
 * Numbers the results of the voice engine and turns them into names for the log. GV_OK and the
 * GV_ERR codes are returned by a call at once, while the GV_ON codes arrive later with a
 * completion. Both kinds share one range without repeats, so Name needs no hint about which kind
 * it is given.
 */
namespace GameCore;

/// <summary>Result codes of the voice engine: 0 or a synchronous error, and the codes its completions carry.</summary>
public static class VoiceCode
{
    /// <summary>
    /// For an asynchronous operation this says only that the work started; its outcome comes with
    /// the completion.
    /// </summary>
    public const int GV_OK = 0;
    public const int GV_ERR_FAILED = 1;
    public const int GV_ERR_NO_SERVICE = 2;
    public const int GV_ERR_NOT_INIT = 3;
    public const int GV_ERR_PARAM = 4;
    public const int GV_ERR_NO_MICROPHONE = 5;
    public const int GV_ERR_NOT_RECORDING = 6;
    /// <summary>
    /// The errors jump from 6 to 20 because completions use 7 to 19. GCV also logs this code itself
    /// when moving a recording throws.
    /// </summary>
    public const int GV_ERR_FILE = 20;
    public const int GV_ERR_PLAYER = 21;

    /// <summary>
    /// Key, upload, download and speech each have one success code (7, 11, 13 and 15), and their
    /// handlers take any other code as failure.
    /// </summary>
    public const int GV_ON_MESSAGE_KEY_APPLIED_SUCC = 7;
    public const int GV_ON_MESSAGE_KEY_APPLIED_TIMEOUT = 8;
    public const int GV_ON_MESSAGE_KEY_APPLIED_SVR_ERR = 9;
    public const int GV_ON_MESSAGE_KEY_APPLIED_REFUSED = 10;
    public const int GV_ON_UPLOAD_RECORD_DONE = 11;
    public const int GV_ON_UPLOAD_RECORD_ERROR = 12;
    public const int GV_ON_DOWNLOAD_RECORD_DONE = 13;
    public const int GV_ON_DOWNLOAD_RECORD_ERROR = 14;
    public const int GV_ON_STT_SUCC = 15;
    public const int GV_ON_STT_FAILED = 16;
    public const int GV_ON_STT_TIMEOUT = 17;
    /// <summary>
    /// The codes of one operation are not contiguous: upload has 11, 12 and 18. Compare single
    /// codes, not ranges.
    /// </summary>
    public const int GV_ON_UPLOAD_RECORD_TIMEOUT = 18;
    public const int GV_ON_DOWNLOAD_RECORD_TIMEOUT = 19;
    public const int GV_ON_PLAYFILE_DONE = 22;
    public const int GV_ON_PLAYFILE_ERROR = 23;

    /// <summary>
    /// A new constant needs an entry here, or Name gives only its digits, as it does for 99. Two
    /// constants with one number would not throw: the later name would replace the earlier.
    /// </summary>
    private static readonly Dictionary<int, string> Names = new()
    {
        [GV_OK] = nameof(GV_OK),
        [GV_ERR_FAILED] = nameof(GV_ERR_FAILED),
        [GV_ERR_NO_SERVICE] = nameof(GV_ERR_NO_SERVICE),
        [GV_ERR_NOT_INIT] = nameof(GV_ERR_NOT_INIT),
        [GV_ERR_PARAM] = nameof(GV_ERR_PARAM),
        [GV_ERR_NO_MICROPHONE] = nameof(GV_ERR_NO_MICROPHONE),
        [GV_ERR_NOT_RECORDING] = nameof(GV_ERR_NOT_RECORDING),
        [GV_ERR_FILE] = nameof(GV_ERR_FILE),
        [GV_ERR_PLAYER] = nameof(GV_ERR_PLAYER),
        [GV_ON_MESSAGE_KEY_APPLIED_SUCC] = nameof(GV_ON_MESSAGE_KEY_APPLIED_SUCC),
        [GV_ON_MESSAGE_KEY_APPLIED_TIMEOUT] = nameof(GV_ON_MESSAGE_KEY_APPLIED_TIMEOUT),
        [GV_ON_MESSAGE_KEY_APPLIED_SVR_ERR] = nameof(GV_ON_MESSAGE_KEY_APPLIED_SVR_ERR),
        [GV_ON_MESSAGE_KEY_APPLIED_REFUSED] = nameof(GV_ON_MESSAGE_KEY_APPLIED_REFUSED),
        [GV_ON_UPLOAD_RECORD_DONE] = nameof(GV_ON_UPLOAD_RECORD_DONE),
        [GV_ON_UPLOAD_RECORD_ERROR] = nameof(GV_ON_UPLOAD_RECORD_ERROR),
        [GV_ON_DOWNLOAD_RECORD_DONE] = nameof(GV_ON_DOWNLOAD_RECORD_DONE),
        [GV_ON_DOWNLOAD_RECORD_ERROR] = nameof(GV_ON_DOWNLOAD_RECORD_ERROR),
        [GV_ON_STT_SUCC] = nameof(GV_ON_STT_SUCC),
        [GV_ON_STT_FAILED] = nameof(GV_ON_STT_FAILED),
        [GV_ON_STT_TIMEOUT] = nameof(GV_ON_STT_TIMEOUT),
        [GV_ON_UPLOAD_RECORD_TIMEOUT] = nameof(GV_ON_UPLOAD_RECORD_TIMEOUT),
        [GV_ON_DOWNLOAD_RECORD_TIMEOUT] = nameof(GV_ON_DOWNLOAD_RECORD_TIMEOUT),
        [GV_ON_PLAYFILE_DONE] = nameof(GV_ON_PLAYFILE_DONE),
        [GV_ON_PLAYFILE_ERROR] = nameof(GV_ON_PLAYFILE_ERROR),
    };

    /// <summary>The code's name, or its number when it has none.</summary>
    public static string Name(int code) =>
        Names.TryGetValue(code, out var name) ? name : code.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
