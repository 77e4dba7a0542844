using Pulsovar.Engine;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.Online;

/// <summary>
/// All of the game's online ranking work: registers the player's account on first use, fetches the top
/// of the ranking once per run into <see cref="data"/>, and after each play decides whether the best score
/// enters the ranking and sends it. Lives on the object "RankingSystem" of the first scene and survives
/// every scene load; the result screen and the ranking board find it by that name.
/// </summary>
public sealed partial class RankingSystem : Component
{
    public const string ObjectName = "RankingSystem";

    public List<RankingData> data = new();
    public bool rankingSeted;
    public string userId = "";
    public string pass = "";
    public bool registratioComplete;
    public BackendQuery query = new BackendQuery(RankingRules.ClassName)
        .OrderByDescending(RankingRules.SortKey)
        .PerGroup(RankingRules.BoardKeys)
        .SetLimit(RankingRules.FetchLimit);
    public List<BackendRecord>? objList;
    public BackendError? e;
    public bool haveRanking;
    public bool isCalledOnce;
    public bool callBackFlag;

    /// <summary>The client this component talks to: the game's configured backend.</summary>
    private static BackendClient? Client => Backend.Client;

    /// <summary>The component on the object "RankingSystem", or null when there is none.</summary>
    public static RankingSystem? Find() => GameObject.Find(ObjectName)?.GetComponent<RankingSystem>();

    protected override void Start()
    {
        Log.Write("Hello RankingSysytem");
        SceneManager.DontDestroyOnLoad(GameObject);
        haveRanking = false;
        isCalledOnce = false;
        ResumeSession();
        GetRanking();
    }

    protected override void Update()
    {
        if (haveRanking && !isCalledOnce) isCalledOnce = true;
    }

    /// <summary>
    /// Fetches the top of every song and difficulty into <see cref="data"/> (each board's best rows
    /// and the one after them, so no song's board is crowded out by another's); a failure leaves it empty.
    /// </summary>
    public void GetRanking()
    {
        query.SetMaxRecords(RankingRules.MaxFetched(Catalogue.Load().Count));
        query.FindAsync(Client, (records, error) =>
        {
            // A failed fetch is not retried: the list stays empty for the run and every result counts as new.
            if (error != null || records == null) return;
            data.Clear();
            foreach (var record in records) StoringData(record);
            haveRanking = true;
            Log.Write("データ総数:" + records.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
    }

    /// <summary>Appends the row of one fetched record.</summary>
    public void StoringData(BackendRecord record) => data.Add(RankingRules.RowFromFetched(record));

    /// <summary>
    /// Offers the player's best score of the song and difficulty in the shared game state (the larger of
    /// <paramref name="highScore"/> and this play's score). True when it ranks in and was sent; the send
    /// completes later.
    /// </summary>
    public bool SetRanking(int highScore)
    {
        var settings = GameSetting.data;
        var decision = RankingRules.Decide(data, settings?.userId ?? "", settings?.playerName ?? "",
            GameSetting.title, GameSetting.level, GameSetting.score, highScore);
        Log.Write(decision.LogLine);
        if (decision.LogLine == RankingRules.LogNotRegistered) return false;
        decision.ApplyTo(data);
        if (!decision.Send) return false;
        Send(decision.Record);
        return true;
    }

    private void Send(BackendRecord record)
    {
        var client = Client;
        if (client == null)
        {
            Backend.Later(SaveFailed);
            return;
        }
        WithPlayerSession(client, loginError =>
        {
            if (loginError != null)
            {
                SaveFailed();
                return;
            }
            client.SaveRecord(RankingRules.ClassName, record, error =>
            {
                if (error != null) SaveFailed();
                else Saved(record);
            });
        });
    }

    private static void SaveFailed() => Log.Write("データの保存に失敗しました");

    private void Saved(BackendRecord record)
    {
        var row = RankingRules.RowFromSaved(record);
        // Two sends of one player can be in flight at once and the server keeps them as one record:
        // keep one row per record, the better one, so the board never lists the player twice.
        var same = data.FindIndex(r => r.objId.Length > 0 && r.objId == row.objId);
        if (same < 0) data.Add(row);
        else if (data[same].socre < row.socre)
        {
            data.RemoveAt(same);
            data.Add(row);
        }
        Log.Write("データの保存に成功しました");
    }
}
