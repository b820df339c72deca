/*
 * Holds the key texts for stored records; changing a text leaves data saved under the old one
 * unread, while renaming a constant has no effect on stored data.
 */
namespace Vandrik.Foundation;

/// <summary>Keys of the game's stored records in the engine's key-value store.</summary>
public static class PlayerPrefsKey
{
    public const string LOGIN_DAY = "login_day";
    public const string QUEST_DATA = "quest_data";
    public const string USER_DATA = "user_data";
    public const string USER_RESOURCE = "user_resource";
    public const string STAMINA = "stamina_data";
    public const string DAILY_GIFT = "daily_gift";
    public const string SPIN = "spin_data";
    public const string ACHIEVEMENT = "achievement_data";
    public const string ONLINEGIFT = "online_gift_data";
    public const string APP_LATEST_VERSION = "latest_version";
}
