/*
 * Checks the rules for an offer's window: its delay end, its end, and the moments at which a new
 * offer is requested. StartWith puts a stored state on the rig's channels and starts the
 * component; tests then answer requests, move the clock or raise channels, and compare the
 * timestamps. Every expected time is built from the fixed start time, the delay and the duration,
 * all in milliseconds. An end of SpecialOffer.OpenEnd stands for a window that has not opened yet
 * and gets its real end on opening.
 */
using Engine;
using Fennick.UI.MainMenu;

namespace Game.Tests.Shop.Offers;

/// <summary>The offer's window on a standing clock: when it opens and ends, and when the next offer is asked for.</summary>
public sealed class SpecialOfferTests : IDisposable
{
    /// <summary>
    /// N is the clock's start, D the delay of one minute and U the duration of one hour.
    /// </summary>
    private const long N = 1_000_000_000;
    private const long D = 60_000;
    private const long U = 3_600_000;
    private readonly OfferRig m_Rig = new(N);

    public SpecialOfferTests()
    {
        m_Rig.AddOffer(301, D, U, fallback: 1);
        m_Rig.AddOffer(302, D, U, fallback: 1);
        // Offer 300 has fallback 0 and serves as the replacement in the fallback cases; 301 and
        // 302 have fallback 1.
        m_Rig.AddOffer(300, D, U);
    }

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// The received flag is set before Start, so the set-up runs at once on the values given here.
    /// </summary>
    private void StartWith(string id, long delayEnd, long end)
    {
        m_Rig.id.value = id;
        m_Rig.delayEnd.value = delayEnd;
        m_Rig.end.value = end;
        m_Rig.blobsReceived.value = true;
        m_Rig.Start();
    }

    public enum Entry
    {
        FirstOffer,
        AfterExpiry,
        AfterExpiryWithinTheDelay,
        Fallback,
        AfterPurchase,
    }

    // The worked cases: how each way in sets the delay end and the end, and whether the window opens at once.
    [Theory]
    [InlineData(Entry.FirstOffer, N, N + U, true)]
    [InlineData(Entry.AfterExpiry, N, N + U, true)]
    [InlineData(Entry.AfterExpiryWithinTheDelay, N + D, SpecialOffer.OpenEnd, false)]
    [InlineData(Entry.Fallback, N - 600_000 + D, N - 600_000 + D + U, true)]
    [InlineData(Entry.AfterPurchase, N + 1_000_000 + D, SpecialOffer.OpenEnd, false)]
    public void EachWayInSetsTheWindowAsItsTableRowSays(Entry entry, long delayEnd, long end, bool opens)
    {
        switch (entry)
        {
            // Both timestamps are 0, so no delay applies and the window runs from N to N + U.
            case Entry.FirstOffer:
                StartWith(string.Empty, 0, 0);
                break;
            // The old end plus the delay is N - 60,010 + 60,000 = N - 10, already past, so the new
            // window starts at N.
            case Entry.AfterExpiry:
                // the previous window ended so long ago that its pause is over too
                StartWith("301", N - U - D - 10, N - D - 10);
                break;
            // The old window ended one second ago, so its pause is still running. The new delay
            // counts from now, giving N + D and not N - 1,000 + D, and the end stays open.
            case Entry.AfterExpiryWithinTheDelay:
                StartWith("301", N - U - 1_000, N - 1_000);
                break;
            case Entry.Fallback:
                // a window that started 600 s ago; its offer turns out to need a replacement
                StartWith("301", N - 600_000, N - 600_000 + U);
                Assert.True(m_Rig.available.value);
                // The replacement is timed from the old delay end: N - 600,000 + 60,000 = N -
                // 540,000. That is past, so it opens at once and ends at N + 3,060,000, with no
                // fresh full hour.
                m_Rig.fallbackNeeded.value = true;
                break;
            case Entry.AfterPurchase:
                StartWith("301", N - 600_000, N + 1_000_000);
                // After a purchase the next id is already known, so no request is sent. The next
                // delay counts from the bought offer's end: N + 1,000,000 + 60,000.
                m_Rig.nextId.value = 302;
                m_Rig.rewardsApplied.Raise();
                m_Rig.Step();
                break;
        }
        if (entry != Entry.AfterPurchase)
        {
            var request = Assert.Single(m_Rig.requests);
            Assert.Equal(entry == Entry.Fallback, request.Fall);
            // The component stays disabled while an answer is outstanding, and the answer enables
            // it again.
            Assert.False(m_Rig.offer!.enabled);
            m_Rig.Answer(entry == Entry.Fallback ? 300 : 302);
        }
        else
        {
            Assert.Empty(m_Rig.requests);
        }

        Assert.Equal(delayEnd, m_Rig.delayEnd.value);
        Assert.Equal(end, m_Rig.end.value);
        Assert.Equal(opens, m_Rig.available.value);
        Assert.True(m_Rig.offer!.enabled);
        Assert.Equal(entry == Entry.Fallback ? "300" : "302", m_Rig.id.value);
        if (opens)
            Assert.Equal(entry == Entry.Fallback ? "300" : "302", m_Rig.current.value.name);
    }

    [Fact]
    public void AWaitingOfferOpensAtItsDelayEndInTheRunningSessionWithItsRealEnd()
    {
        StartWith("301", N - U - 1_000, N - 1_000);
        m_Rig.Answer(302);
        // Taken after the answer, so that only the write caused by the opening is counted below.
        int writes = m_Rig.blobWrites;

        m_Rig.now = N + D - 1;
        m_Rig.Step(3);
        Assert.False(m_Rig.available.value);
        Assert.Single(m_Rig.requests);

        // The window opens 5 ms late and its end counts from the actual opening, not from the
        // planned delay end, so the player gets the full hour.
        m_Rig.now = N + D + 5;
        m_Rig.Step();
        Assert.True(m_Rig.available.value);
        Assert.Equal(m_Rig.now + U, m_Rig.end.value);
        Assert.Equal("302", m_Rig.current.value.name);
        Assert.Equal(writes + 1, m_Rig.blobWrites);
        Assert.Single(m_Rig.requests);
    }

    [Fact]
    public void AStoredEndInThePastAsksForANewOfferAndShowsNothing()
    {
        StartWith("301", N - U - 10, N - 10);
        Assert.False(m_Rig.available.value);
        Assert.Null(m_Rig.current.value);
        Assert.False(Assert.Single(m_Rig.requests).Fall);
    }

    [Fact]
    public void AnOpenEndedStoredWindowPastItsDelayOpensNowForItsDurationAndIsWrittenBack()
    {
        // The delay ended 5 ms ago and the end is still open, so the window gets its end from now:
        // N + U.
        StartWith("301", N - 5, SpecialOffer.OpenEnd);
        Assert.True(m_Rig.available.value);
        Assert.Equal(N + U, m_Rig.end.value);
        Assert.Equal(1, m_Rig.blobWrites);
        Assert.Empty(m_Rig.requests);

        // the echo of that write sets up the same state again: no request, no second write
        m_Rig.blobsReceived.value = true;
        Assert.Equal(1, m_Rig.blobWrites);
        Assert.Empty(m_Rig.requests);
        Assert.True(m_Rig.available.value);
    }

    [Fact]
    public void ExpiryInTheOpenMenuHidesTheOfferAndSendsExactlyOneRequestKeepingItSeen()
    {
        StartWith("301", N - 10, N + 100);
        m_Rig.seen.value = true;
        m_Rig.Step();
        Assert.Equal(100, m_Rig.left.value);

        m_Rig.now = N + 100;
        // At N + 100 no time is left. Five frames are run to show that the request is not repeated
        // in each one.
        m_Rig.Step(5);
        Assert.False(m_Rig.available.value);
        Assert.False(Assert.Single(m_Rig.requests).Fall);
        Assert.True(m_Rig.seen.value);
    }

    [Fact]
    public void OnlyTheSetUpRequestAndThePurchaseClearTheSeenFlag()
    {
        // The flag is set by hand after the first answer; of the two later changes, only the
        // purchase may clear it.
        StartWith(string.Empty, 0, 0);
        Assert.False(m_Rig.seen.value);
        m_Rig.Answer(301);
        m_Rig.seen.value = true;

        // fallback replacement: still seen
        m_Rig.fallbackNeeded.value = true;
        m_Rig.Answer(300);
        Assert.True(m_Rig.seen.value);

        m_Rig.nextId.value = 302;
        m_Rig.rewardsApplied.Raise();
        m_Rig.Step();
        Assert.False(m_Rig.seen.value);
    }

    [Fact]
    public void ATutorialOrDisabledShowingHoldsTheOfferUntilBothAllowIt()
    {
        m_Rig.showing.value = false;
        m_Rig.tutorial.value = true;
        StartWith(string.Empty, 0, 0);
        Assert.Empty(m_Rig.requests);
        // One of the two conditions is still against it: showing is allowed, but the tutorial is
        // running.
        m_Rig.showing.value = true;
        Assert.Empty(m_Rig.requests);
        m_Rig.tutorial.value = false;
        Assert.Single(m_Rig.requests);
        // the gate passes once for the component's life
        m_Rig.tutorial.value = true;
        m_Rig.tutorial.value = false;
        Assert.Single(m_Rig.requests);
    }

    [Fact]
    public void WithoutTheBlobNothingIsAskedAndTheFirstReceiptStartsTheSetUp()
    {
        m_Rig.Start();
        Assert.Empty(m_Rig.requests);
        // The received signal starts the set-up even when it comes after the component's start.
        m_Rig.blobsReceived.value = true;
        Assert.Single(m_Rig.requests);
        // a receipt while the answer is on its way asks nothing more
        m_Rig.blobsReceived.value = true;
        Assert.Single(m_Rig.requests);
    }

    [Fact]
    public void AFailedRequestIsSentAgainAfterAGrowingWait()
    {
        StartWith(string.Empty, 0, 0);
        m_Rig.requests[^1].Failed();
        Assert.True(m_Rig.offer!.retryDue);
        // The host runs 30 frames per second here. Two frames fewer stop just short of the first
        // retry, and the four run next go past it.
        int frames = (int)(SpecialOffer.FirstRetrySeconds * 30) - 2;
        m_Rig.Step(frames);
        Assert.Single(m_Rig.requests);
        m_Rig.Step(4);
        Assert.Equal(2, m_Rig.requests.Count);

        m_Rig.requests[^1].Failed();
        // This passes the length of the first wait without a new request, so the second wait is
        // longer. Another first wait plus four frames is enough, which puts it at about twice the
        // first at most.
        m_Rig.Step(frames + 4);
        Assert.Equal(2, m_Rig.requests.Count);
        m_Rig.Step((int)(SpecialOffer.FirstRetrySeconds * 30) + 4);
        Assert.Equal(3, m_Rig.requests.Count);

        m_Rig.Answer(301);
        Assert.True(m_Rig.available.value);
        Assert.False(m_Rig.offer.retryDue);
    }

    [Fact]
    public void AnAnswerThatFindsTheMenuGoneChangesNothing()
    {
        StartWith(string.Empty, 0, 0);
        m_Rig.Stop();
        using var log = Log.Capture();
        // The request outlives the component, so its answer arrives with no menu to use it;
        // neither the id nor the blob may change.
        m_Rig.Answer(301);
        Assert.Empty(log.Errors);
        Assert.Equal(string.Empty, m_Rig.id.value);
        Assert.Equal(0, m_Rig.blobWrites);
    }

    [Fact]
    public void AReceivedIdWithoutConfigurationIsLoggedAndShowsNothing()
    {
        using var log = Log.Capture();
        StartWith(string.Empty, 0, 0);
        m_Rig.Answer(999);
        Assert.Contains(log.Errors, l => l.message == "SpecialOffer::SetupNewOffer: Offer is null after getting new offer, ID: 999");
        // The component must be enabled again although the offer is unknown, or it would stay
        // stuck waiting for an answer.
        Assert.True(m_Rig.offer!.enabled);
        Assert.False(m_Rig.available.value);
    }

    // A delay plus duration of 1 once wrapped the open marker to long.MinValue, whose absolute value throws; ends
    // near the largest value wrapped again when the delay was added.
    [Theory]
    [InlineData(0, 1, long.MaxValue)]
    [InlineData(1, 0, long.MaxValue)]
    [InlineData(0, 1, long.MaxValue - 1)]
    [InlineData(long.MaxValue, long.MaxValue, long.MaxValue - 3)]
    public void DelaysDurationsAndEndsNearTheLargestValueNeverWrap(long delay, long duration, long storedEnd)
    {
        // The constructor has already added 301 and 302, so the list is emptied before the same
        // ids are added with extreme times.
        m_Rig.offers.Clear();
        m_Rig.AddOffer(301, delay, duration);
        m_Rig.AddOffer(302, delay, duration);
        // The stored delay end lies far beyond N, so nothing opens and nothing is requested.
        StartWith("301", storedEnd, storedEnd);
        Assert.Empty(m_Rig.requests);
        Assert.False(m_Rig.available.value);

        // the purchase path starts the next window at the stored end
        m_Rig.nextId.value = 302;
        m_Rig.rewardsApplied.Raise();
        m_Rig.Step(3);
        // A wrapped sum would be negative and fail here: long.MaxValue + 1 gives long.MinValue,
        // and in the last row long.MaxValue - 3 + long.MaxValue gives -5.
        Assert.True(m_Rig.end.value >= m_Rig.delayEnd.value);
        Assert.True(m_Rig.delayEnd.value >= storedEnd);
        Assert.False(m_Rig.available.value);
        Assert.Empty(m_Rig.requests);
    }
}
