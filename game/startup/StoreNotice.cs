using System.Numerics;
using Engine;

namespace Vandrik.Game;

/// <summary>The loading screen's line saying that progress cannot be saved, shown when the store could not be written at start.</summary>
public static class StoreNotice
{
    public const string Message = "PROGRESS CANNOT BE SAVED: THE DATA FOLDER IS READ-ONLY OR FULL. PLAYING ON; SAVING IS RETRIED.";

    /// <summary>Adds the line under the loading bar when the store cannot be written; null otherwise.</summary>
    public static Label? AddTo(Transform overlay)
    {
        if (!Stores.CannotSave) return null;
        Log.Warning("Start-up: the store cannot be written; the loading screen says so.");
        var line = Ui.NewLabel(overlay, "StoreNotice", Message, 30, new Color(1f, 0.55f, 0.4f));
        line.rectTransform.Place(Anchor.Bottom, 0, 120, 1700, 50);
        line.raycastTarget = false;
        return line;
    }
}
