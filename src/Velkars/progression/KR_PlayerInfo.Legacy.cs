using Velkars.Engine.Core;
using Velkars.Engine.Scenes;

namespace Velkars.Progression;

/// <summary>One bought item of the older in-memory item list.</summary>
[Serializable]
public sealed class KR_PlayerItem
{
    public string item_name = "";
    public string item_Idx = "";
    public int item_upgradeLevel;
}

// The older in-memory player members. Nothing in the game writes them any more; they stay for the callers that
// still read them (the premium-account screen reads the gold slot and the VIP flag).
public partial class KR_PlayerInfo
{
    public const int KR_STANDARTMONEYTYPE = 0;
    public const int KR_GOLDMONEYTYPE = 1;
    public const int KR_MAXMONEY = 1_000_000;
    public const int KR_STANDARTMONEY = 1000;
    public const string KR_STANDARTNAME = "Player";
    public const int KR_STATKILLS = 0;
    public const int moneyTransfer = 150;
    /// <summary>A money slot above this sends the player back to the menu with a profile reset asked for.</summary>
    public const int MoneyGuardLimit = 999_998;

    [NonSerialized] private int[] _money = new int[2];
    [NonSerialized] private int[] _statistic = new int[1];
    [NonSerialized] private int[] _consumableCnt = new int[2];
    [NonSerialized] private int _kills;
    public string _nickName = KR_STANDARTNAME;
    [NonSerialized] public List<KR_PlayerItem> itemList = new();
    [NonSerialized] private List<string> _itemIdx = new();
    public string lastEquip = "";
    public string cScene = "";

    private void CreateLegacySlots()
    {
        _money = new int[2];
        _statistic = new int[1];
        _consumableCnt = new int[2];
        _itemIdx = new List<string>();
    }

    /// <summary>The legacy money guard: a slot over the limit asks for a profile reset and goes back to the menu.</summary>
    protected override void FixedUpdate()
    {
        for (int slot = 0; slot < _money.Length; slot++)
        {
            if (_money[slot] <= MoneyGuardLimit)
                continue;
            needToresetProfile = true;
            SceneManager.LoadScene(Velkars.Common.Utilities.MainMenuLevelName);
            return;
        }
    }

    public int GetMoney(int type) => _money[type];

    public void SetMoney(int cnt, int type)
    {
        _money[type] = cnt;
        if (_money[type] > KR_MAXMONEY)
            _money[type] = KR_MAXMONEY;
    }

    public int GetStatistic(int type) => _statistic[type];

    public void SetStatistic(int cnt, int type) => _statistic[type] = cnt;

    public void SetConsumables(int cnt, int index) => _consumableCnt[index] = cnt;

    public void AddConsumables(string item, int cnt)
    {
        if (item == "item_rkit")
            SetConsumables(cnt, 0);
    }

    public int GetKills() => _kills;

    public void SetKills(int kill) => _kills = kill;

    public string GetName() => _nickName;

    public void SetName(string name) => _nickName = name;

    public int GetTransferPrice() => moneyTransfer;

    public void AddBuyedItem(string item, int modify)
    {
        if (modify > 0)
            AddItem(item, item, modify);
    }

    public void AddItem(string itemIdx, string itemName, int modify) =>
        itemList.Add(new KR_PlayerItem { item_Idx = itemIdx, item_name = itemName, item_upgradeLevel = modify });

    /// <summary>The upgrade level of the first record whose index or name is <paramref name="item"/>; 0 when none.</summary>
    public int FindBuyedItem(string item) =>
        itemList.FirstOrDefault(r => r.item_Idx == item || r.item_name == item)?.item_upgradeLevel ?? 0;

    public void FreeByedList() => itemList.Clear();

    public void SetLastEquip(string equip) => lastEquip = equip;

    public GameObject? SceneView_GetObject(string name) => GameObject.Find(name);

    public void CheckOperation()
    {
    }

    public void StartScene()
    {
    }
}
