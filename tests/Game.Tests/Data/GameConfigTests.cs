/*
 * Checks how GameConfig gets its values: from creation defaults, from sheet text parsed directly,
 * and from three sheets downloaded by LoadData. The parsing and download tests share the sheet
 * constants, so editing one can change expected numbers in both. Downloads go through the Sheets
 * handler, which records each request and answers from a delegate, while the test host runs until
 * the load finishes.
 */
using System.Net;
using System.Numerics;
using Engine;
using Vandrik.Game;

namespace Game.Tests.Data;

public sealed class GameConfigTests
{
    [Fact]
    public void ANewConfigHasTheCreationDefaults()
    {
        var c = new GameConfig();
        Assert.Equal(0.4f, c.PopupAnimTime);
        Assert.Equal(12f, c.humanSpeedBase);
        Assert.Empty(c.spinData);
    }

    /// <summary>
    /// Two head lines come before the data. The values start at the third cell, giving HP 100,
    /// speed 12, range 60 and radius 110.
    /// </summary>
    private const string Human = "title\nheader\nhuman,x,100,12,60,110\n";
    /// <summary>
    /// Values start at the second cell here. The first three are percentages, so 10 becomes 0.1,
    /// the slash 0 and 3 becomes 0.03; the two costs are taken as they are.
    /// </summary>
    private const string Upgrade = "title\nheader\nup,10,/,3,200,150\n";
    /// <summary>
    /// An empty line, a line of spaces and a carriage return are mixed in, so six lines after the
    /// head must yield four entries.
    /// </summary>
    private const string Spin = "title\nheader\ns,a,50,25\ns,b,100,20\n\ns,c,/,5\r\n   \ns,d,1000,4\n";

    [Fact]
    public void SheetsFillTheirFieldsAndSlashCountsAsZero()
    {
        var c = new GameConfig();
        c.ApplyHumanStats(Human);
        c.ApplyUpgradeData(Upgrade);
        Assert.Equal((100f, 12f, 60f, 110f), (c.humanHpBase, c.humanSpeedBase, c.humanDetectRange, c.humanDetectRadius));
        Assert.Equal((0.1f, 0f, 0.03f, 200f, 150f), (c.updateAtkPercent, c.updateHpPercent, c.updateSpeedPercent, c.costUpgradeBase, c.costUpgradeMultiple));
    }

    [Fact]
    public void BlankSpinLinesAreSkippedAndTheOthersKeepTheirOrder()
    {
        Assert.Equal(new[] { new Vector2(50, 25), new Vector2(100, 20), new Vector2(0, 5), new Vector2(1000, 4) }, GameConfig.ParseSpinData(Spin));
    }

    private sealed class Sheets : HttpMessageHandler
    {
        public readonly List<string> Asked = new();
        public Func<int, HttpResponseMessage> Answer = _ => new HttpResponseMessage(HttpStatusCode.OK);
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The request is recorded before the answer is chosen, so the first one gets index 0.
            Asked.Add(request.RequestUri!.ToString());
            return Task.FromResult(Answer(Asked.Count - 1));
        }
    }

    private static SpreadsheetSource Source() => new() { urlFormat = "http://sheets.test/{0}/csv?gid={1}", documentId = "doc", humanSheetId = "h", upgradeSheetId = "u", spinSheetId = "s" };

    [Fact]
    public async Task TheLoaderReadsTheThreeSheetsInOrder()
    {
        using var t = new DataTestHost();
        var sheets = new Sheets();
        var bodies = new[] { Human, Upgrade, Spin };
        sheets.Answer = i => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(bodies[i]) };
        var c = new GameConfig();
        var load = c.LoadData(Source(), new HttpClient(sheets));
        Assert.True(t.Host.RunUntil(() => load.IsCompleted, 5));
        // The load has completed by now, so this does not wait; it rethrows any failure.
        await load;
        Assert.Equal(new[] { "http://sheets.test/doc/csv?gid=h", "http://sheets.test/doc/csv?gid=u", "http://sheets.test/doc/csv?gid=s" }, sheets.Asked);
        Assert.Equal(100f, c.humanHpBase);
        Assert.Equal(4, c.spinData.Count);
        Assert.True(Log.Contains("update data complete"));
    }

    [Fact]
    public async Task AFailedDownloadLogsItsErrorAndStops()
    {
        using var t = new DataTestHost();
        var sheets = new Sheets { Answer = i => i == 0 ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(Human) } : new HttpResponseMessage(HttpStatusCode.NotFound) };
        var c = new GameConfig();
        var load = c.LoadData(Source(), new HttpClient(sheets));
        Assert.True(t.Host.RunUntil(() => load.IsCompleted, 5));
        await Assert.ThrowsAsync<InvalidOperationException>(() => load);
        // Two requests show that the failure on the second sheet kept the third from being asked
        // for.
        Assert.Equal(2, sheets.Asked.Count);
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("404"));
        Assert.False(Log.Contains("update data complete"));
    }
}
