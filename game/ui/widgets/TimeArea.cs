using Engine;
using Vandrik.Foundation;

namespace Vandrik.UI;

/// <summary>A countdown label: days and hours, "hh:mm:ss", or "Finished".</summary>
public class TimeArea : Component
{
    public Label? timeText;

    public void SetTime(int totalSeconds)
    {
        if (timeText != null) timeText.text = totalSeconds.ToTimeFormat();
    }
}
