/*
 * Checks that one FrameSystems step runs its systems by ascending Order, with ties kept in the
 * order they were added.
 */
namespace Knotless.Platform.Tests;

public sealed class FrameSystemsTests
{
    [Theory]
    [InlineData(new[] { 30, 10, 20 })]
    [InlineData(new[] { 10, 10, 10 })]
    [InlineData(new[] { 30, 10, 30, 0, 10, 20, 0 })]
    [InlineData(new[] { -5, 100, 100, -5 })]
    public void SystemsStepByOrderAndThoseOfOneOrderInTheOrderTheyCame(int[] orders)
    {
        var stepped = new List<int>();
        var systems = new FrameSystems();
        for (var i = 0; i < orders.Length; i++)
        {
            systems.Add(new Recorder(orders[i], i, stepped));
        }

        systems.Step(0.016f);

        // LINQ's OrderBy is stable, so it serves as the reference: orders 30, 10, 30, 0, 10, 20, 0
        // expect ids 3, 6, 1, 4, 5, 0, 2.
        Assert.Equal(Enumerable.Range(0, orders.Length).OrderBy(i => orders[i]), stepped);
    }

    private sealed class Recorder(int order, int id, List<int> stepped) : IFrameSystem
    {
        public int Order => order;

        public void Step(float deltaTime) => stepped.Add(id);
    }
}
