/*
 * Checks that a paid order is on disk from the moment it is recorded until it is confirmed, and
 * that the desktop channel records a payment before it sends the result. A new OrderFile on the
 * same folder plays the part of a restart: its Held shows what the disk has, not what the first
 * object remembers. Bus takes the receiving end of the channel and notes each message, with the
 * size of the record at that moment.
 */
using LapLot.Desktop.Channel;
using LapLot.Engine.Files;
using LapLot.Engine.Services;

namespace LapLot.Desktop.Tests;

/// <summary>The desktop channel's record of paid orders, and the order it keeps with the payment results it sends.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class OrderFileTests : FolderAndLogTest
{
    sealed class Bus : IMessageBus
    {
        public List<string> Sent { get; } = [];

        /// <summary>What the record held at the moment each result went out.</summary>
        public Func<int>? HeldWhenSent { get; init; }

        public List<int> Held { get; } = [];

        public void SendMessage(string objectName, string method, string argument)
        {
            // Flattens a call to one string, such as PayCallback.handleResult(1), so that a test
            // can compare whole calls in order.
            Sent.Add($"{objectName}.{method}({argument})");
            if (HeldWhenSent is { } held)
                Held.Add(held());
        }
    }

    string OrdersPath => Path.Combine(folder, OrderFile.FileName);

    [Fact]
    public void An_order_stays_on_disk_from_its_payment_until_it_is_confirmed()
    {
        var first = new OrderFile(folder);
        var pack = first.Record("JF0112")!;
        var car = first.Record("JF0118")!;

        var again = new OrderFile(folder);
        Assert.Equal([pack, car], again.Held);
        Assert.True(again.Confirm(pack.Id));
        // Confirming an id that is not held also answers true, and must leave the other order in
        // place.
        Assert.True(again.Confirm("no-such-order"));

        Assert.Equal([car], new OrderFile(folder).Held);
        Assert.False(File.Exists(OrdersPath + AtomicFile.TempSuffix));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"orders\": [{\"id\": \"\", \"productId\": \"JF0111\"}]}")]
    [InlineData("{\"orders\": null}")]
    [InlineData("[1, 2]")]
    public void A_damaged_record_is_set_aside_with_a_log_line_and_never_overwritten(string damaged)
    {
        // Text that parses as JSON counts as damaged too, when an order has an empty id, the list
        // is null or the root is an array.
        File.WriteAllText(OrdersPath, damaged);
        var orders = new OrderFile(folder);

        Assert.Empty(orders.Held);
        var order = orders.Record("JF0111");

        Assert.NotNull(order);
        // The old text must survive unchanged under the set-aside name, while the new order goes
        // to the usual path.
        Assert.Equal(damaged, File.ReadAllText(OrdersPath + AtomicFile.SetAsideSuffix));
        Assert.True(log.Contains("its paid orders could not be read"));
        Assert.Equal([order], new OrderFile(folder).Held);
    }

    [Fact]
    public void A_confirmed_payment_is_on_record_before_its_result_is_sent_and_a_cancelled_one_never()
    {
        var orders = new OrderFile(folder);
        // Reads the record from disk inside SendMessage, so a result sent before the write would
        // count one order too few.
        var bus = new Bus { HeldWhenSent = () => new OrderFile(folder).Held.Count };
        var screens = new SdkScreens();
        var sdk = new DesktopChannelSdk(screens, instant: false, orders);
        sdk.Init(bus);

        sdk.DoChargeForString("JF0113");
        screens.Activate(SdkScreens.CancelButton);
        sdk.DoChargeForString("JF0114");
        screens.Activate(SdkScreens.ConfirmButton);

        Assert.Equal(["PayCallback.handleResult(0)", "PayCallback.handleResult(1)"], bus.Sent);
        // 0 at the cancel, 1 at the confirm: the second order was already written when its result
        // went out.
        Assert.Equal([0, 1], bus.Held);
        Assert.Equal("JF0114", Assert.Single(orders.Held).ProductId);
    }

    [Fact]
    public void With_results_dropped_a_payment_is_recorded_and_never_answered()
    {
        var orders = new OrderFile(folder);
        var bus = new Bus();
        var sdk = new DesktopChannelSdk(new SdkScreens(), instant: true, orders, dropPaymentResults: true);
        sdk.Init(bus);

        sdk.DoChargeForString("JF0120");

        Assert.Empty(bus.Sent);
        Assert.Equal("JF0120", Assert.Single(new OrderFile(folder).Held).ProductId);
    }
}
