/*
 * Holds the plain data shapes for live-operation answers. The bridge's Select reads answer 25 as a
 * list of CampaignActivityData and answer 29 as a list of CampaignGiftPackData, and the
 * conditions, packs, stages and rewards hang below those two roots. The shapes have no logic:
 * reference members may be null and need a check before use, and a number that was not set reads
 * as 0, just like a 0 that was set.
 */
namespace OlvaneSDK;

public sealed partial class OlvaneOperationFunctionBridge
{
    /// <summary>One campaign activity (answer 25).</summary>
    public sealed class CampaignActivityData
    {
        public string? instanceID;
        public int activityType;
        /// <summary>
        /// Raw long values; nothing here converts them or checks that they are in order.
        /// </summary>
        public long previewTime;
        public long startTime;
        public long settlementTime;
        public long endTime;
        public string? tag;
        public Dictionary<string, string>? title;
        public Dictionary<string, string>? iconImage;
        public Dictionary<string, string>? bgImage;
        /// <summary>
        /// Belongs with conditionList; previewConditionTies and previewConditionList form a second
        /// pair, of the same types.
        /// </summary>
        public int conditionTies;
        public List<CampaignActivityCondition>? conditionList;
        public string? theme;
        public int openRank;
        public string? advancedStoreId;
        public string? deluxeStoreId;
        public string? smallGame;
        public string? numGroup;
        public string? pack;
        public PassPackData? packData;
        public List<PassReward>? rewards;
        public int previewConditionTies;
        public List<CampaignActivityCondition>? previewConditionList;
        /// <summary>
        /// These three lists share level, isJackpot and rewards per entry, but each has its own
        /// measure: unlockNum with a storeId, points as text, and upNum. The entry types have no
        /// common base, so code for one does not accept another.
        /// </summary>
        public List<CampaignActivityClock>? clocks;
        public List<CampaignActivityStage>? stages;
        public List<CollectActivityStage>? collects;
    }

    /// <summary>One campaign gift pack (answer 29).</summary>
    public sealed class CampaignGiftPackData
    {
        public string? instanceID;
        public int giftPackType;
        public string? label;
        public Dictionary<string, string>? title;
        public int conditionTies;
        public List<CampaignGiftPackCondition>? conditions;
        public string? theme;
        /// <summary>
        /// Shares its item type with stages, so a change to CampaignGiftPackItem reaches both
        /// lists.
        /// </summary>
        public List<CampaignGiftPackItem>? packs;
        public List<CampaignGiftPackItem>? stages;
    }

    public sealed class CampaignActivityCondition
    {
        public int type;
        /// <summary>
        /// Text whatever the value of type is, so a numeric comparison has to parse it first.
        /// </summary>
        public string? value;
        public int compareType;
    }

    /// <summary>
    /// Has the fields of CampaignActivityCondition but is not interchangeable with it. It also
    /// serves PassPackData, which sits inside an activity, so changing it touches both answers.
    /// </summary>
    public sealed class CampaignGiftPackCondition
    {
        public int type;
        public string? value;
        public int compareType;
    }

    public sealed class PassPackData
    {
        public Dictionary<string, string>? title;
        public int conditionTies;
        public List<CampaignGiftPackCondition>? conditionList;
        public List<PassPackItemData>? packs;
    }

    public sealed class PassPackItemData
    {
        public string? rate;
        public string? priceId;
        public int num;
        public List<ActicityRewardData>? rewards;
    }

    /// <summary>
    /// The reward entry of pass packs, clocks, stages and collects alike; gift packs use
    /// CampaignGiftPackRewardData instead.
    /// </summary>
    public sealed class ActicityRewardData
    {
        public string? code;
        public int num;
    }

    /// <summary>
    /// Flat, unlike the other level entries: free, advanced and deluxe each pair one text with its
    /// own count in place of a reward list.
    /// </summary>
    public sealed class PassReward
    {
        public int level;
        public string? exp;
        /// <summary>
        /// An int, not a bool, so it has to be compared with a number.
        /// </summary>
        public int isJackpot;
        public string? free;
        public int freeNum;
        public string? advanced;
        public int advancedNum;
        public string? deluxe;
        public int deluxeNum;
        public string? diamond;
        public int levelPush;
    }

    public sealed class CampaignActivityClock
    {
        public string? storeId;
        public int level;
        public int isJackpot;
        public int unlockNum;
        public List<ActicityRewardData>? rewards;
    }

    public sealed class CampaignActivityStage
    {
        public int level;
        public int isJackpot;
        public string? points;
        public List<ActicityRewardData>? rewards;
    }

    public sealed class CollectActivityStage
    {
        public int level;
        public int isJackpot;
        public int upNum;
        public List<ActicityRewardData>? rewards;
    }

    public sealed class CampaignGiftPackItem
    {
        public string? rate;
        public string? priceId;
        public string? stageId;
        public int num;
        /// <summary>
        /// A list despite the singular name.
        /// </summary>
        public List<CampaignGiftPackRewardData>? reward;
    }

    public sealed class CampaignGiftPackRewardData
    {
        public string? code;
        public int num;
    }

    public sealed class GiftPackCondition
    {
        public int type;
        public string? value;
        public int compareType;
    }

    public sealed class GiftPackItemData
    {
        public string? id;
        /// <summary>
        /// Text here, whereas the other reward and item shapes count with an int num.
        /// </summary>
        public string? count;
    }
}
