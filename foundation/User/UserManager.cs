using System.Collections;
using Engine;

namespace Vandrik.Foundation;

/// <summary>A record that saves at once and loads across frames.</summary>
public interface IYieldSaveLoad
{
    void Save();
    IEnumerator LoadData();
}

/// <summary>Keeper of the user record; the game's manager fills in load, save and defaults.</summary>
public class UserManagerBase : Component, IYieldSaveLoad
{
    public UserData? User;

    public virtual IEnumerator LoadData()
    {
        yield break;
    }

    public virtual void Save()
    {
        Bug.Log("Override " + nameof(Save) + " method please!");
        throw new NotImplementedException();
    }

    public virtual void SetDefault()
    {
        Bug.Log("Override SetDefaut method please!");
        throw new NotImplementedException();
    }

    public int GetFieldInt(string name, int defaultValue) => User!.GetFieldInt(name, defaultValue);
    public float GetFieldFloat(string name, float defaultValue) => User!.GetFieldFloat(name, defaultValue);
    public string GetFieldString(string name, string defaultValue) => User!.GetFieldString(name, defaultValue);
    public int AddValueToField(string name, int amount) => User!.AddValueToField(name, amount);
    public float AddValueToField(string name, float amount) => User!.AddValueToField(name, amount);
}

/// <summary>
/// The user record under "user_data": name, id, avatar, frame, level and the resources the live
/// features pay into. Every claim saves the record at once.
/// </summary>
public class UserManager : UserManagerBase
{
    private const string ReportTag = "USER REPORT";

    public static UserManager? Instance;

    public const string NAME = "user_name";
    public const string ID = "user_id";
    public const string AVATAR = "user_avatar";
    public const string FRAME = "user_frame";
    public const string LEVEL = "user_level";
    public const string COIN = "user_coin";

    public Dictionary<ResourceType, string> ResourceMap = new();

    /// <summary>Raised after a resource's amount changes, with its type and new total.</summary>
    public static event Action<ResourceType, int>? OnResourceChanged;

    static UserManager()
    {
        Runtime.OnReset(() => { Instance = null; OnResourceChanged = null; });
    }

    protected override void Init()
    {
        Instance = this;
        ResourceMap = new Dictionary<ResourceType, string> { [ResourceType.Coin] = COIN };
    }

    /// <summary>
    /// Reads "user_data"; none stored gives the default record, saved at once. A stored text that
    /// cannot be read also gives the default record (with a warning), left unsaved until the next change.
    /// </summary>
    public override IEnumerator LoadData()
    {
        var text = Prefs.GetString(PlayerPrefsKey.USER_DATA, "");
        if (string.IsNullOrEmpty(text))
        {
            SetDefault();
            Save();
        }
        else
        {
            try
            {
                User = UserData.FromJson(text);
            }
            catch (Exception e)
            {
                Log.Warning($"Stored user data could not be read ({e.GetType().Name}: {e.Message}); using the default record.");
                SetDefault();
            }
        }
        yield return null;
    }

    public void Load() => StartRoutine(LoadData());

    public override void SetDefault()
    {
        var user = new UserData();
        user.AddOrUpdateField(NAME, "NewPlayer");
        user.AddOrUpdateField(ID, "01");
        user.AddOrUpdateField(AVATAR, 0);
        user.AddOrUpdateField(FRAME, 0);
        user.AddOrUpdateField(LEVEL, 0);
        user.AddOrUpdateField(COIN, 0);
        User = user;
    }

    /// <summary>Writes the record to the store; the store reaches the disk at its next save.</summary>
    public override void Save() => Prefs.SetString(PlayerPrefsKey.USER_DATA, User!.ToJson());

    public void Save(ResourceType type)
    {
        Save();
        Bug.Report(ReportTag, string.Format("{0} changed. Current {1}: {2}", type, type, _GetResourceInt(type)));
    }

    private static UserManager Current => Instance ?? throw new InvalidOperationException("No UserManager has been created.");

    public static int Level => Current.GetFieldInt(LEVEL, 0);

    public static string UserName => Current.GetFieldString(NAME, "");

    public static void LevelUp()
    {
        Current.AddValueToField(LEVEL, 1);
        Current.Save();
    }

    public static int Coin => GetResourceValue(ResourceType.Coin);

    public static int GetResourceValue(ResourceType type) => _GetResourceInt(type);

    public static int _GetResourceInt(ResourceType type)
    {
        var manager = Current;
        if (manager.ResourceMap.TryGetValue(type, out var field)) return manager.GetFieldInt(field, 0);
        ReportUnregistered();
        return 0;
    }

    public static void _AddResource(ResourceType type, int amount)
    {
        var manager = Current;
        if (!manager.ResourceMap.TryGetValue(type, out var field))
        {
            ReportUnregistered();
            return;
        }
        int total = manager.AddValueToField(field, amount);
        OnResourceChanged?.Invoke(type, total);
    }

    private static void ReportUnregistered() =>
        Bug.Report(ReportTag, "Resource Key not registed, please add new pair <Type,Key> to ResourceMap");

    public static void ClaimResource(ResourceType type, int value, Action? callback = null)
    {
        if (value < 0)
        {
            Bug.Report(ReportTag, "Math error! Claim value must > 0");
            return;
        }
        _AddResource(type, value);
        callback?.Invoke();
        Current.Save(type);
    }

    public static void ClaimResource(ResourceData resource, Action? callback = null) =>
        ClaimResource(resource.ResourceType, resource.ResourceValue, callback);

    public static void ClaimResource(List<ResourceData> resources, Action? callback = null)
    {
        AddAll(resources, 1);
        callback?.Invoke();
        Current.Save();
        Bug.Report(ReportTag, string.Format("Claim {0} resources successed!", resources.Count));
    }

    public static void ClaimResource(List<ResourceData> resources, int multiply, Action? callback = null)
    {
        AddAll(resources, multiply);
        callback?.Invoke();
        Current.Save();
        Bug.Report(ReportTag, string.Format("Claim {0} resources with multiply by {1} successed!", resources.Count, multiply));
    }

    private static void AddAll(List<ResourceData> resources, int multiply)
    {
        foreach (var r in resources)
        {
            if (r.ResourceValue < 0)
            {
                Bug.Report(ReportTag, "Math error! Claim value must > 0");
                continue;
            }
            _AddResource(r.ResourceType, r.ResourceValue * multiply);
        }
    }

    public static void SpendResource(ResourceData resource, Action? onSuccess = null, Action? onFailure = null) =>
        SpendResource(resource.ResourceType, resource.ResourceValue, onSuccess, onFailure);

    /// <summary>Takes the amount away when there is enough; a negative amount changes nothing.</summary>
    public static void SpendResource(ResourceType type, int amount, Action? onSuccess = null, Action? onFailure = null)
    {
        if (amount < 0)
        {
            Bug.Report(ReportTag, "Math error! Claim value must > 0");
            return;
        }
        int current = _GetResourceInt(type);
        if (current >= amount)
        {
            _AddResource(type, -amount);
            onSuccess?.Invoke();
            Current.Save(type);
        }
        else
        {
            Bug.Report(ReportTag, string.Format("Not enought {0} spend {1}/ remaining {2}", type, amount, current));
            onFailure?.Invoke();
        }
    }
}
