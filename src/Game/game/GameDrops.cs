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
        drops = new Subject<Unit>().AddTo(this);
        drops.Subscribe(this, static (_, game) => game.DropOne()).AddTo(this);
        Drink.isFilling
            .Skip(1)
            .Where(static filling => filling)
            .Subscribe(this, static (_, game) => game.StartDropSeries())
            .AddTo(this);
    }

    Subject<Unit>? drops;
    // The running series of drops, kept for the next fills: a series that has thrown its last drop is taken again.
    readonly List<DropSeries> dropSeries = new();

    void StartDropSeries()
    {
        var count = Runtime.Random.Next(MinDrops, MaxDrops + 1);
        DropSeries? series = null;
        for (var i = 0; i < dropSeries.Count && series == null; i++)
        {
            if (dropSeries[i].Left == 0) series = dropSeries[i];
        }
        if (series == null)
        {
            series = new DropSeries(drops!);
            series.Timer = Runtime.Clock.CreateTimer(static s => ((DropSeries)s!).Tick(), series, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan).AddTo(this);
            dropSeries.Add(series);
        }
        series.Left = count;
        var every = TimeSpan.FromMilliseconds(DropIntervalMs);
        series.Timer!.Change(every, every);
    }

    /// <summary>One fill's drops: a timer that throws one every 300 ms until its count is thrown.</summary>
    sealed class DropSeries(Subject<Unit> drops)
    {
        public ITimer? Timer;
        public int Left;

        public void Tick()
        {
            if (Left <= 0) return;
            Left--;
            drops.OnNext(Unit.Default);
            if (Left == 0) Timer!.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        }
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
