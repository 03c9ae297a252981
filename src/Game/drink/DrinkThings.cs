using GlobalStatsLib;
using Vessoria.Engine.Core;

namespace Vessoria.Gameplay;

public sealed partial class Drink
{
    const double RewardAlone = 3;
    const double RewardWithThings = 1;

    /// <summary>Puts back the drink's own objects that are missing, with their sound over the pour.</summary>
    public void CheckThings()
    {
        var created = false;
        foreach (var entry in things)
        {
            if (entry.blueprint == null) continue;
            if (entry.thing != null && !entry.thing.IsDestroyed) continue;
            var bp = entry.blueprint.transform;
            var copy = Instantiate(entry.blueprint, bp.Position, bp.Rotation);
            copy.SetActive(true);
            entry.thing = copy;
            created = true;
        }
        if (created && thingsSound != null) inAudioSource.PlayOneShot(thingsSound);
    }

    /// <summary>Pays the end-of-glass reward once per empty glass: 3 coins, or 1 if objects were present.</summary>
    void RewardStep()
    {
        if (!addedScores)
        {
            var reward = isC_thing ? RewardWithThings : RewardAlone;
            GlobalStats.Scores += reward;
            addedScores = true;
            GameUI.Instance?.rewards?.FromGlass(reward);
        }
        isC_thing = false;
    }

    /// <summary>Notes whether any object was present while the glass held liquid.</summary>
    void PresenceStep()
    {
        if (!isC_thing && Runtime.World.AnyActive<Thing>()) isC_thing = true;
        addedScores = false;
    }
}
