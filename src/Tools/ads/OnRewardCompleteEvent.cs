namespace TOOLS;

/// <summary>An editor-bound event whose listeners receive the reward the player has earned.</summary>
public class OnRewardCompleteEvent : EditorEvent<AdReward>
{
}
