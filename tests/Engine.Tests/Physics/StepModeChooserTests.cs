using Engine.Physics;

namespace Engine.Tests.Physics;

public class StepModeChooserTests
{
    /// <summary>Runs <paramref name="steps"/> steps where each way costs what it is given; counts the worker steps.</summary>
    private static int WorkerSteps(StepModeChooser c, int steps, long workerCost, long mainCost)
    {
        int onWorkers = 0;
        for (int i = 0; i < steps; i++)
        {
            bool w = c.UseWorkers();
            if (w) onWorkers++;
            c.Record(w, w ? workerCost : mainCost);
        }
        return onWorkers;
    }

    [Theory]
    [InlineData(100, 400, true)]  // an idle machine: the workers are faster
    [InlineData(900, 300, false)] // every core busy: the main thread alone is faster
    public void The_faster_way_runs_all_but_the_probe_steps(long workerCost, long mainCost, bool workersWin)
    {
        var c = new StepModeChooser();
        WorkerSteps(c, StepModeChooser.ProbeEvery * 2, workerCost, mainCost); // both measured
        int onWorkers = WorkerSteps(c, StepModeChooser.ProbeEvery * 10, workerCost, mainCost);
        int probes = StepModeChooser.ProbeSteps * 10;
        Assert.Equal(workersWin ? StepModeChooser.ProbeEvery * 10 - probes : probes, onWorkers);
    }

    [Fact]
    public void When_the_machine_gets_busy_the_choice_follows_within_a_few_probes_and_ignores_one_stall()
    {
        var c = new StepModeChooser();
        WorkerSteps(c, StepModeChooser.ProbeEvery * 3, 100, 400);
        Assert.True(c.UseWorkers());
        // One huge stall on the workers does not flip the choice.
        c.Record(true, 1_000_000);
        Assert.True(c.Costs.Workers < 400, $"workers now cost {c.Costs.Workers}");
        // The workers stay slow: the main thread takes over.
        WorkerSteps(c, StepModeChooser.ProbeEvery * 3, 900, 400);
        Assert.False(c.UseWorkers() && c.Costs.Workers > c.Costs.Main);
        Assert.True(c.Costs.Workers > c.Costs.Main);
        int later = WorkerSteps(c, StepModeChooser.ProbeEvery, 900, 400);
        Assert.Equal(StepModeChooser.ProbeSteps, later);
    }
}
