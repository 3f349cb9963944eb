using Edgewise.Engine.Hosting;
using Edgewise.Game.Finish;
using Edgewise.Game.Knives;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;
using Edgewise.Game.Sdk;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// What the desktop's --report line says about the game when the program exits. The host writes
/// "buildIndex" itself; the game adds its own figures here as its subsystems grow.
/// </summary>
public static class GameReport
{
    /// <summary>Adds the game's figures to <paramref name="report"/>; called once, at exit, on the main thread.</summary>
    public static void Fill(Dictionary<string, object?> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var progress = SaveLoadManager.data;
        report["level"] = progress.currentLevel;
        report["coins"] = progress.currency;
        report["objectsCut"] = SliceController.objectsCut;
        report["fevers"] = FeverController.fevers;
        report["sharpnessLevel"] = progress.slicerLevel;
        report["knifeInUse"] = progress.currentKnifeTier;
        report["purchasedKnives"] = progress.purchasedKnives;
        report["inventory"] = progress.inventory;
        report["vibration"] = progress.vibration;
        if (EngineRuntime.HasCurrent && EngineRuntime.Current.Scenes.FindComponent<SlidablePanel>() is { } shop)
        {
            // Open means the inventory stands where the shop's layout puts it (not slid off to the left).
            report["shopOpen"] = shop.inventoryPanel.Transform.Position == shop.startInventoryPanelPosition;
            if (UpgradeController.instance is { } upgrade) report["sharpnessLabel"] = upgrade.upgradeLevelLabel.Shown;
        }
        // The knife's track distance in world units, when a level with a knife is loaded.
        if (EngineRuntime.HasCurrent && EngineRuntime.Current.Scenes.FindComponent<Slicer>() is { mover: { } mover })
            report["knifeDistance"] = mover.distancePosition;
        // How the run ended, when the result screen is up: "win" or "lose", what it pays and whether it was claimed.
        if (RewardController.instance is { } result && result.hidablePanel != null && result.hidablePanel.ActiveInHierarchy)
        {
            report["result"] = result.isLose ? "lose" : "win";
            report["reward"] = (int)result.currency;
            report["claimed"] = result.isClamed;
        }
        if (FinishChecker.instance is { } finish) report["finishCrossed"] = finish.isCrossFinishLine;
        // The SDK's start-up: whether it finished, whether the consent screen is up, and the stored answer.
        if (TavrelLauncher.Instance is { } sdk)
        {
            report["sdkComplete"] = sdk.InitSequenceComplete;
            report["consentAsked"] = sdk.IsAskingForConsent;
            report["consent"] = ExternalData.AnonUserData?.m_consentSatus.ToString();
        }
        // The sounds the game asked for (played or not: a machine without speakers asks all the same).
        if (EngineRuntime.HasCurrent && EngineRuntime.Current.FindSystem<Edgewise.Game.Platform.SoundService>() is { } sounds)
        {
            report["soundsPlayed"] = sounds.PlayedCount;
            report["lastSound"] = sounds.LastPlayed;
        }
    }
}
