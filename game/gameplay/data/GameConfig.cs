using System.Globalization;
using System.Numerics;
using Engine;

namespace Vandrik.Game;

/// <summary>The game's tuning numbers. Defaults are the values of a newly created asset.</summary>
public sealed class GameConfig : DataAsset
{
    /// <summary>Resource name of the authored asset.</summary>
    public const string ResourceName = "game/GameConfig";

    public float PopupAnimTime = 0.4f;

    public float humanHpBase;
    public float humanSpeedBase = 12f;
    public float humanDetectRadius;
    public float humanDetectRange;
    public float botHumanRunAnimSpeed;
    public float botMinDistanceToPlayer;

    public float updateAtkPercent;
    public float updateHpPercent;
    public float updateSpeedPercent;
    public float costUpgradeBase;
    public float costUpgradeMultiple;

    public float DelayMelee;
    public float DelayRange;

    /// <summary>The lucky-spin wheel: x is a sector's coin value, y its weight.</summary>
    public List<Vector2> spinData = new();

    /// <summary>Spawn distance range of allied bots: x the minimum, y the maximum.</summary>
    public Vector2 humanSpawnDis;

    public int minFreeReward;
    public int maxFreeReward;

    public int DeadHitForece;
    public int JumboxForce;

    public Vector3 overviewCameraPos;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 overviewCameraRotation;

    public float timeNoDamageToRecoverHp;
    public float recoverHpRate;

    public float ExpolosionBoxDamage;

    /// <summary>Loads the authored asset; a missing or unreadable file gives a new asset with the defaults.</summary>
    public static GameConfig LoadDefault()
    {
        var c = Assets.Load<GameConfig>(ResourceName);
        if (c != null) return c;
        Log.Warning($"Game config '{ResourceName}' missing; using the creation defaults.");
        return CreateInstance<GameConfig>();
    }

    /// <summary>
    /// Editor tool: downloads the three sheets of the tuning spreadsheet (human stats, upgrade data, spin data)
    /// one after the other and writes their values into this asset. The addresses come from
    /// <see cref="SpreadsheetSource"/>. A failed download logs its error and stops with an exception.
    /// </summary>
    public async Task LoadData(SpreadsheetSource? source = null, HttpClient? client = null)
    {
        source ??= SpreadsheetSource.LoadDefault();
        var ownClient = client is null;
        client ??= new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        try
        {
            var human = await Download(client, source.SheetUrl(source.humanSheetId))
                ?? throw new InvalidOperationException("human stats sheet could not be downloaded");
            ApplyHumanStats(human);
            var upgrade = await Download(client, source.SheetUrl(source.upgradeSheetId))
                ?? throw new InvalidOperationException("upgrade sheet could not be downloaded");
            ApplyUpgradeData(upgrade);
            var spin = await Download(client, source.SheetUrl(source.spinSheetId))
                ?? throw new InvalidOperationException("spin sheet could not be downloaded");
            spinData = ParseSpinData(spin);
            Log.Info("update data complete");
        }
        finally
        {
            if (ownClient) client.Dispose();
        }
    }

    private static async Task<string?> Download(HttpClient client, string url)
    {
        try
        {
            using var response = await client.GetAsync(url);
            if (!response.IsSuccessStatusCode)
            {
                Log.Error($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
                return null;
            }
            return await response.Content.ReadAsStringAsync();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Human stats: line 2, cells 2 to 5 are base HP, base speed, sight distance and field of view.</summary>
    public void ApplyHumanStats(string csv)
    {
        var cells = CsvLine(csv, 2);
        humanHpBase = Cell(cells, 2);
        humanSpeedBase = Cell(cells, 3);
        humanDetectRange = Cell(cells, 4);
        humanDetectRadius = Cell(cells, 5);
    }

    /// <summary>Upgrade data: line 2, cells 1 to 5; the three percents are divided by 100.</summary>
    public void ApplyUpgradeData(string csv)
    {
        var cells = CsvLine(csv, 2);
        updateAtkPercent = Cell(cells, 1) / 100f;
        updateHpPercent = Cell(cells, 2) / 100f;
        updateSpeedPercent = Cell(cells, 3) / 100f;
        costUpgradeBase = Cell(cells, 4);
        costUpgradeMultiple = Cell(cells, 5);
    }

    /// <summary>Spin data: every non-blank line from line 2 on gives (cell 2, cell 3).</summary>
    public static List<Vector2> ParseSpinData(string csv)
    {
        var list = new List<Vector2>();
        var lines = csv.Split('\n');
        for (int i = 2; i < lines.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            var cells = SplitCells(lines[i]);
            list.Add(new Vector2(Cell(cells, 2), Cell(cells, 3)));
        }
        return list;
    }

    private static string[] CsvLine(string csv, int line)
    {
        var lines = csv.Split('\n');
        if (line >= lines.Length) throw new FormatException($"sheet has no line {line}");
        return SplitCells(lines[line]);
    }

    private static string[] SplitCells(string line)
    {
        var cells = line.TrimEnd('\r').Split(',');
        for (int i = 0; i < cells.Length; i++) if (cells[i] == "/") cells[i] = "0";
        return cells;
    }

    private static float Cell(string[] cells, int i)
    {
        if (i >= cells.Length) throw new FormatException($"sheet line has no cell {i}");
        return float.Parse(cells[i], NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Where the tuning spreadsheet lives: an address template with the document and sheet identifiers.
/// Authored in Resources/game/SpreadsheetSource.json; only the editor loader reads it.
/// </summary>
public sealed class SpreadsheetSource : DataAsset
{
    public const string ResourceName = "game/SpreadsheetSource";

    /// <summary>CSV export address; {0} is the document, {1} the sheet.</summary>
    public string urlFormat = "https://docs.example.com/spreadsheets/d/{0}/export?format=csv&gid={1}";
    public string documentId = "";
    public string humanSheetId = "0";
    public string upgradeSheetId = "1";
    public string spinSheetId = "2";

    public string SheetUrl(string sheetId) =>
        string.Format(CultureInfo.InvariantCulture, urlFormat, Uri.EscapeDataString(documentId), Uri.EscapeDataString(sheetId));

    public static SpreadsheetSource LoadDefault() => Assets.Load<SpreadsheetSource>(ResourceName) ?? CreateInstance<SpreadsheetSource>();
}
