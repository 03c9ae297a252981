using R3;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Reactive;

namespace Vessoria.Gameplay;

public sealed partial class Game
{
    const int MinDrops = 7;
    const int MaxDrops = 10;
    const double DropIntervalMs = 300;

    /// <summary>Every start of filling throws 7 to 10 of the drink's fruit and ice in, 300 ms apart.</summary>
    void SetUpDrops()
    {
        Drink.isFilling
            .Skip(1)
            .Where(static filling => filling)
            .SelectMany(_ => Observable
                .Interval(TimeSpan.FromMilliseconds(DropIntervalMs))
                .Take(Runtime.Random.Next(MinDrops, MaxDrops + 1)))
            .Subscribe(_ => DropOne())
            .AddTo(this);
    }

    void DropOne()
    {
        if (itemIndex < 0 || itemIndex >= drinkFruits.Count)
        {
            Log.Once("no-fruit-list-" + itemIndex, LogLevel.Warning, "Drink " + itemIndex + " has no list of fruit to drop.");
            return;
        }
        var template = MyUtils.RandomElement(drinkFruits[itemIndex].fruits);
        if (template == null) return;
        popFruitHanddler.inst?.Inst(Fruits.Get(template.tag), TipeAddingScores.none, 0, false);
    }
}
