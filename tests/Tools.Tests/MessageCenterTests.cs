/*
 * Checks how the static message centre passes a message to the registered nodes, and how a node
 * runs its listeners. A node registers when it is enabled and drops out when it is disabled or
 * destroyed; HandleMessage then goes through the registered nodes in order. The handlers write to
 * the shared list "calls", from which the tests read who was reached and in what order.
 */
namespace Knotless.Tools.Tests;

public sealed class MessageCenterTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly List<string> calls = [];

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The object is active, so the node is registered as soon as it is added.
    /// </summary>
    private MessageNode Node(string name) => new SceneObject(name).AddComponent<MessageNode>();

    [Fact]
    public void NodesReceiveInTheOrderTheyWereEnabledAndInactiveOnesOnlyWhenAsked()
    {
        var second = Node("second");
        var first = Node("first");
        // Switching off and on again moves the node to the end of the order, behind "first",
        // although it was created earlier.
        second.Enabled = false;
        second.Enabled = true;
        first.AddMessageListener("T", d => calls.Add("first:" + d));
        second.AddMessageListener("T", d => calls.Add("second:" + d));

        MessageCenter.HandleMessage("T", 1, false);
        Assert.Equal(["first:1", "second:1"], calls);

        calls.Clear();
        var inactive = Node("inactive");
        inactive.AddMessageListener("T", d => calls.Add("inactive:" + d));

        // A disabled object is unregistered; a registered node on an object switched off directly is skipped unless asked.
        MessageCenter.RegisterMessageNode(inactive);
        inactive.Owner.SetActive(false);
        // Switching the object off has just unregistered the node, so it is put back by hand to
        // get one that is registered yet inactive.
        MessageCenter.RegisterMessageNode(inactive);
        MessageCenter.HandleMessage("T", 2, false);
        Assert.DoesNotContain("inactive:2", calls);
        MessageCenter.HandleMessage("T", 3, true);
        Assert.Contains("inactive:3", calls);
    }

    [Fact]
    public void RegisteringTwiceKeepsOneEntryAndDestroyingUnregisters()
    {
        var node = Node("n");
        MessageCenter.RegisterMessageNode(node);
        // Creation had already registered the node, so the call above was the second time.
        Assert.Single(MessageCenter.MessageNodes, n => n == node);
        SceneObject.Destroy(node.Owner);
        // The step lets the destruction take effect before the list is read.
        world.Step();
        Assert.DoesNotContain(node, MessageCenter.MessageNodes);
    }

    [Fact]
    public void ListenerChainsAddRemoveAndClear()
    {
        var node = Node("n");
        MessagingDelegate handler = d => calls.Add("h");
        MessagingDelegate other = d => calls.Add("o");
        node.AddMessageListener("T", handler);
        node.AddMessageListener("T", other);
        node.AddMessageListener("T", handler);
        // The chain is h, o, h. Removing a delegate takes out its last occurrence, which leaves h,
        // o; removing the first would have left o, h.
        node.RemoveMessageListener("T", handler);
        MessageCenter.HandleMessage("T", null, false);
        Assert.Equal(["h", "o"], calls);
        MessageCenter.HandleMessage("Unknown", null, false);
        calls.Clear();
        node.RemoveMessageListener("T", other);
        MessageCenter.HandleMessage("T", null, false);
        Assert.Equal(["h"], calls);

        node.RemoveMessageListener("T");
        // Removing without naming a handler empties the chain but keeps the key, and a broadcast
        // to the empty chain must do nothing. ClearAllListener below drops the keys as well.
        Assert.True(node.MessageDic.ContainsKey("T"));
        MessageCenter.HandleMessage("T", null, false);
        Assert.Single(calls);

        node.RemoveMessageListener("absent", handler);
        node.ClearAllListener();
        Assert.Empty(node.MessageDic);
    }

    [Fact]
    public void AHandlerErrorStopsTheBroadcastAndReachesTheSender()
    {
        var a = Node("a");
        var b = Node("b");
        a.AddMessageListener("T", _ => throw new InvalidOperationException("stop"));
        b.AddMessageListener("T", _ => calls.Add("b"));
        // Node a was enabled first and so runs first. Its exception leaves HandleMessage uncaught,
        // and b is not reached.
        Assert.Throws<InvalidOperationException>(() => MessageCenter.HandleMessage("T", null, false));
        Assert.Empty(calls);
    }

    [Fact]
    public void AHandlerMayDisableANodeDuringABroadcast()
    {
        var a = Node("a");
        var b = Node("b");
        var c = Node("c");
        a.AddMessageListener("T", _ =>
        {
            b.Enabled = false;
            c.Enabled = true;
        });
        b.AddMessageListener("T", _ => calls.Add("b"));
        c.AddMessageListener("T", _ => calls.Add("c"));
        c.Enabled = false;

        // A node disabled during the broadcast is no longer registered and gets nothing.
        MessageCenter.HandleMessage("T", null, false);
        Assert.Empty(calls);
        // In the first broadcast c was enabled too late to take part. It is registered by now, so
        // this one reaches it, while b stays off.
        MessageCenter.HandleMessage("T", null, false);
        Assert.Equal(["c"], calls);
    }

    [Fact]
    public void AMissingNodeIsRefusedAndLaterBroadcastsStillArrive()
    {
        var node = Node("n");
        node.AddMessageListener("T", d => calls.Add("n:" + d));
        var destroyed = Node("gone");
        SceneObject.Destroy(destroyed.Owner);
        world.Step();

        MessageCenter.RegisterMessageNode(null);
        MessageCenter.RegisterMessageNode(destroyed);
        MessageCenter.RegisterMessageNode(new MessageNode());
        // One error for each refusal: null, a destroyed node, and a node that was not added to an
        // object.
        Assert.Equal(3, world.Errors.Count);

        MessageCenter.HandleMessage("T", 1, false);
        MessageCenter.HandleMessage("T", 2, true);
        // A null message type is ignored by the centre and by the node alike, so neither 3 nor 4
        // turns up in the list.
        MessageCenter.HandleMessage(null, 3, true);
        node.Handle(null, 4);
        Assert.Equal(["n:1", "n:2"], calls);
    }
}
