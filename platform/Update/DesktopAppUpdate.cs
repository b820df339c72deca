using System.Text.Json;
using Engine;

namespace Vandrik.Platform;

/// <summary>
/// Reports no update unless app_update.json in the data folder describes one, e.g.
/// {"availableVersionCode": 12, "totalBytes": 4000000, "flexibleAllowed": true, "immediateAllowed": true,
///  "priority": 0, "stalenessDays": 3}. There is no store screen to accept an update in, so the stand-in
/// answers as a player who declines it: a flexible request downloads at once and its install is
/// cancelled, an immediate request is cancelled (ErrorUserCanceled). An unreadable file is logged and
/// means no update.
/// </summary>
public sealed class DesktopAppUpdate : IAppUpdateService
{
    public const string FileName = "app_update.json";

    private sealed class UpdateFile
    {
        public int availableVersionCode { get; set; }
        public long totalBytes { get; set; }
        public bool flexibleAllowed { get; set; } = true;
        public bool immediateAllowed { get; set; } = true;
        public int priority { get; set; }
        public int? stalenessDays { get; set; }
    }

    public Task<AppUpdateInfoResult> GetAppUpdateInfo()
    {
        var info = new AppUpdateInfo { UpdateAvailability = UpdateAvailability.UpdateNotAvailable };
        var path = DataFolderRecord.PathOf(FileName);
        var text = DataFiles.ReadSmallText(path, out var problem);
        if (problem != null) Log.Warning("Update description in " + FileName + " could not be read: " + problem);
        if (text != null)
        {
            try
            {
                var f = JsonSerializer.Deserialize<UpdateFile>(text);
                if (f != null)
                {
                    info = new AppUpdateInfo
                    {
                        UpdateAvailability = UpdateAvailability.UpdateAvailable,
                        UpdatePriority = f.priority,
                        ClientVersionStalenessDays = f.stalenessDays,
                        AvailableVersionCode = f.availableVersionCode,
                        TotalBytesToDownload = f.totalBytes,
                        FlexibleAllowed = f.flexibleAllowed,
                        ImmediateAllowed = f.immediateAllowed,
                    };
                }
            }
            catch (JsonException e)
            {
                Log.Warning("Update description in " + FileName + " could not be read: " + e.Message);
            }
        }
        return Task.FromResult(new AppUpdateInfoResult(info, AppUpdateErrorCode.NoError));
    }

    public AppUpdateRequest StartUpdate(AppUpdateInfo info, AppUpdateOptions options)
    {
        if (!info.IsUpdateTypeAllowed(options))
            return new AppUpdateRequest { IsDone = true, Status = AppUpdateStatus.Failed, Error = AppUpdateErrorCode.ErrorUpdateNotAllowed };
        if (options.Type == AppUpdateType.Immediate)
            return new AppUpdateRequest { IsDone = true, Status = AppUpdateStatus.Canceled, Error = AppUpdateErrorCode.ErrorUserCanceled };
        return new AppUpdateRequest
        {
            IsDone = true,
            Status = AppUpdateStatus.Downloaded,
            TotalBytesToDownload = info.TotalBytesToDownload,
            BytesDownloaded = info.TotalBytesToDownload,
        };
    }

    public Task<AppUpdateErrorCode> CompleteUpdate() => Task.FromResult(AppUpdateErrorCode.ErrorUserCanceled);
}
