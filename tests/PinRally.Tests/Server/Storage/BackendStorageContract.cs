/*
 * Holds the tests that a backend store has to pass, covering accounts, sessions, JSON nodes, cloud
 * entries, quotas, versions and ranking rows. A derived class supplies the store through Store and
 * inherits the tests. They use random ids, names or parents for nearly everything they write, so
 * they don't need an empty store and can share one. Times are passed in as plain numbers, so idle
 * limits are tested without waiting. The concurrent tests release many threads on one owner or
 * name and then count how many writes got through, which shows whether a check and its write
 * happen as one step.
 */
using PinRally.Server.Backend;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Server.Storage;

/// <summary>
/// What every backend store must do alike, run once against each store: the endpoints only ever see
/// <see cref="IBackendStorage"/>, so a store that differs here changes what players see.
/// </summary>
public abstract class BackendStorageContract
{
    /// <summary>
    /// The store under test. The tests look only at rows they made themselves, so it may already
    /// hold others.
    /// </summary>
    protected abstract IBackendStorage Store { get; }

    private const long Hour = TimeSpan.TicksPerHour;

    private static string Id() => "u" + Guid.NewGuid().ToString("N")[..24];
    private static string Name() => "n" + Guid.NewGuid().ToString("N")[..16];

    [StoreFact]
    public void Accounts_are_created_once_found_by_id_and_name_and_keep_their_bytes()
    {
        var s = Store;
        // The salt holds 0 and 255, and the hash runs 0, 7, 14 up to 217. A store that passed
        // these bytes through text could cut or change them.
        byte[] salt = [1, 2, 3, 0, 255], hash = Enumerable.Range(0, 32).Select(i => (byte)(i * 7)).ToArray();
        var named = new AccountRecord(Id(), Name(), salt, hash, 1234, 638_000_000_000_000_000);
        Assert.True(s.CreateAccount(named));
        // Each copy changes one field, so just one of the two unique keys clashes each time.
        Assert.False(s.CreateAccount(named with { UserId = Id() }));        // name taken
        Assert.False(s.CreateAccount(named with { UserName = Name() }));    // id taken

        var byId = s.FindAccount(named.UserId)!;
        var byName = s.FindAccountByName(named.UserName!)!;
        foreach (var a in new[] { byId, byName })
        {
            Assert.Equal(named.UserId, a.UserId);
            Assert.Equal(named.UserName, a.UserName);
            Assert.Equal(salt, a.Salt);
            Assert.Equal(hash, a.Hash);
            Assert.Equal(1234, a.Iterations);
            Assert.Equal(named.CreatedTicks, a.CreatedTicks);
        }
        Assert.Null(s.FindAccount(Id()));
        Assert.Null(s.FindAccountByName(Name()));

        // Any number of guests: no name, so no name clash between them.
        var g1 = new AccountRecord(Id(), null, null, null, 0, 1);
        var g2 = new AccountRecord(Id(), null, null, null, 0, 2);
        Assert.True(s.CreateAccount(g1));
        Assert.True(s.CreateAccount(g2));
        var back = s.FindAccount(g1.UserId)!;
        Assert.True(back.IsGuest);
        Assert.Null(back.Salt);
        Assert.Null(back.Hash);
    }

    [StoreFact]
    public void A_guest_takes_a_name_once_and_never_one_that_is_taken()
    {
        var s = Store;
        var taken = new AccountRecord(Id(), Name(), [1], [2], 1, 1);
        var guest = new AccountRecord(Id(), null, null, null, 0, 1);
        Assert.True(s.CreateAccount(taken));
        Assert.True(s.CreateAccount(guest));

        // The refused call must leave nothing behind: the guest still has no name, so it can take
        // a free one below.
        Assert.False(s.SetCredentials(guest.UserId, taken.UserName!, [9], [9], 5));
        Assert.True(s.FindAccount(guest.UserId)!.IsGuest);

        string name = Name();
        Assert.True(s.SetCredentials(guest.UserId, name, [4, 5], [6, 7], 50));
        var linked = s.FindAccountByName(name)!;
        // The account keeps its id when it gets a name, so what is stored under that id stays with
        // the player.
        Assert.Equal(guest.UserId, linked.UserId);
        Assert.Equal(new byte[] { 4, 5 }, linked.Salt);
        Assert.Equal(50, linked.Iterations);

        Assert.False(s.SetCredentials(guest.UserId, Name(), [1], [1], 1));  // already has a name
        Assert.False(s.SetCredentials(Id(), Name(), [1], [1], 1));          // no such account
    }

    [StoreFact]
    public void Sessions_resolve_to_their_user_until_deleted()
    {
        var s = Store;
        string user = Id(), other = Id(), t1 = Guid.NewGuid().ToString("N"), t2 = Guid.NewGuid().ToString("N");
        // The numbers 10 and 11 are the times of creation. Use at 20 or 30 is far inside the idle
        // limit of an hour, so a null here can only mean that the session is unknown or deleted.
        s.CreateSession(t1, user, 10, 5);
        s.CreateSession(t2, other, 11, 5);
        Assert.Equal(user, s.UseSession(t1, 20, Hour));
        Assert.Equal(other, s.UseSession(t2, 20, Hour));
        Assert.Null(s.UseSession(Guid.NewGuid().ToString("N"), 20, Hour));
        s.DeleteSession(t1);
        Assert.Null(s.UseSession(t1, 30, Hour));
        Assert.Equal(other, s.UseSession(t2, 30, Hour));
        s.DeleteSession(t1); // deleting twice is harmless
    }

    [StoreFact]
    public void Live_sessions_are_the_stored_ones_used_within_the_idle_time_and_asking_changes_nothing()
    {
        var s = Store;
        string user = Id(), fresh = Guid.NewGuid().ToString("N"), stale = Guid.NewGuid().ToString("N"), gone = Guid.NewGuid().ToString("N");
        s.CreateSession(fresh, user, 50, 5);
        s.CreateSession(stale, user, 10, 5);
        s.CreateSession(gone, user, 50, 5);
        s.DeleteSession(gone);
        string never = Guid.NewGuid().ToString("N");
        // At time 60 with an idle limit of 20, a session must have been used at 40 or later. The
        // fresh one from 50 passes and the stale one from 10 does not. The last id contains quotes
        // and SQL words: it must be compared as a plain value, and so matches nothing.
        var live = s.LiveSessions([fresh, stale, gone, never, "x' OR '1'='1"], 60, 20);
        Assert.Equal([fresh], live.ToArray());
        Assert.Empty(s.LiveSessions([], 60, 20));
        // Asking is a read: the stale session is not renewed by it, nor deleted.
        Assert.Empty(s.LiveSessions([stale], 60, 20));
        // At 25 the stale session has been idle for 15 of its 20, so it still resolves. Had the
        // questions at 60 deleted it, this would be null.
        Assert.Equal(user, s.UseSession(stale, 25, 20));
    }

    [StoreFact]
    public void Nodes_keep_their_text_exactly_and_are_replaced_and_removed_per_key()
    {
        var s = Store;
        string parent = "P" + Guid.NewGuid().ToString("N")[..8];
        // Uneven spaces, unsorted keys and characters outside ASCII show up a store that parses
        // the JSON and writes it again in its own form, as PostgreSQL's jsonb does.
        const string spaced = "{ \"b\" : 2,  \"a\":\"é ✓\" }";
        s.SetNode(parent, "k1", spaced);
        s.SetNode(parent, "k2", "[1,2]");
        // The slash makes this a separate parent, not a branch below the first one. Writing or
        // removing the same key in one must not touch the other.
        s.SetNode(parent + "/deeper", "k1", "3");
        Assert.Equal(spaced, s.GetNode(parent, "k1"));
        s.SetNode(parent, "k1", "{\"a\":1}");
        Assert.Equal("{\"a\":1}", s.GetNode(parent, "k1"));
        Assert.Equal("[1,2]", s.GetNode(parent, "k2"));
        Assert.Equal("3", s.GetNode(parent + "/deeper", "k1"));
        s.RemoveNode(parent, "k1");
        Assert.Null(s.GetNode(parent, "k1"));
        Assert.Equal("3", s.GetNode(parent + "/deeper", "k1"));
        Assert.Null(s.GetNode("", parent));
    }

    public static TheoryData<string, int, string> Orders => new()
    {
        // field, limit, expected keys in ascending order (the last ones of the order)
        { "m_iScore", 3, "d,a,e" },          // 5 (d) < 9 (a) = 9 (e): equal values by key
        { "m_iScore", 100, "c,z,b,f,d,a,e" }, // text (c) and missing (z) count as 0, below 1.5 (b) and "3" (f)
        { "m_iScore", 1, "e" },
        { "m_iScore", 0, "" },
        { "m_iOther", 7, "d,a,b,c,f,z,e" },  // any field orders the same way: -3, -1, four 0s, 7
        { "m_iNone", 2, "f,z" },             // all equal: by key
    };

    [StoreTheory]
    [MemberData(nameof(Orders))]
    public void Children_are_ordered_by_a_number_field_keeping_the_last_of_the_order(string field, int limit, string expected)
    {
        var s = Store;
        string parent = "R" + Guid.NewGuid().ToString("N")[..8];
        // Seven rows with gaps in both fields. Sorted by m_iScore they are c and z at 0, b at 1.5,
        // f at 3, d at 5, then a and e at 9. A limit of 3 keeps the end of that list, d, a, e,
        // still in ascending order.
        s.SetNode(parent, "a", "{\"m_iScore\":9,\"m_iOther\":-1}");
        s.SetNode(parent, "b", "{\"m_iScore\":1.5}");
        s.SetNode(parent, "c", "{\"m_iScore\":\"many\"}");
        s.SetNode(parent, "d", "{\"m_iScore\":5,\"m_iOther\":-3}");
        s.SetNode(parent, "e", "{\"m_iScore\":9,\"m_iOther\":7}");
        s.SetNode(parent, "f", "{\"m_iScore\":\"3\"}");
        s.SetNode(parent, "z", "{\"name\":\"no score\"}");
        // The parent's name begins with the tested one, so a match by prefix would let this row
        // in. Its score of 1000 would put it last, where any limit above 0 keeps it.
        s.SetNode(parent + "x", "q", "{\"m_iScore\":1000}"); // another parent never shows
        var rows = s.ChildrenOrderedBy(parent, field, limit);
        Assert.Equal(expected, string.Join(',', rows.Select(r => r.Key)));
        // The listing must return the same text as a direct read, not a version rebuilt from the
        // sorted field.
        if (rows.Count > 0) Assert.Equal(s.GetNode(parent, rows[0].Key), rows[0].Json);
    }

    [StoreFact]
    public void A_cloud_entry_is_replaced_only_by_a_newer_one()
    {
        var s = Store;
        string user = Id();
        // A size limit that is never reached, so age alone decides here.
        const long any = long.MaxValue;
        Assert.Equal(CloudPut.Stored, s.PutCloudIfNewer(user, new CloudEntry("b", "one", 100), any));
        Assert.Equal(CloudPut.Stored, s.PutCloudIfNewer(user, new CloudEntry("a", "x", 5), any));
        Assert.Equal(CloudPut.NotNewer, s.PutCloudIfNewer(user, new CloudEntry("b", "older", 99), any));
        Assert.Equal(CloudPut.NotNewer, s.PutCloudIfNewer(user, new CloudEntry("b", "same time", 100), any));
        // Entries come back sorted by key, and the last number counts the owner's changes: b was
        // stored first and a second. The two refused puts used up no number.
        Assert.Equal(new[] { new CloudEntry("a", "x", 5, 2), new CloudEntry("b", "one", 100, 1) }, s.GetCloud(user));
        s.PutCloudIfNewer(user, new CloudEntry("b", null, 101), any); // a removal is an entry too
        s.PutCloudIfNewer(user, new CloudEntry("B", "upper", 1), any);
        // The removal took number 3 and B took 4. Keys are case-sensitive and sorted by character
        // code, which puts B before a. B is stored in spite of its low time of 1, because time is
        // compared only with an entry of the same key.
        Assert.Equal(new[] { new CloudEntry("B", "upper", 1, 4), new CloudEntry("a", "x", 5, 2), new CloudEntry("b", null, 101, 3) }, s.GetCloud(user));
        Assert.Empty(s.GetCloud(Id()));
    }

    [StoreFact]
    public void Many_request_threads_at_once_lose_nothing()
    {
        var s = Store;
        string parent = "C" + Guid.NewGuid().ToString("N")[..8];
        string name = Name();
        int created = 0;
        // There are 64 rounds, up to 16 at a time. Each one tries to create an account with the
        // same name but a new id, so only the name can clash, while nodes and sessions have keys
        // of their own and must all survive.
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            if (s.CreateAccount(new AccountRecord(Id(), name, [1], [1], 1, i))) Interlocked.Increment(ref created);
            s.SetNode(parent, "k" + i, "{\"m_iScore\":" + i + "}");
            s.CreateSession("t" + parent + i, "user" + i, i, 5);
            Assert.Equal("user" + i, s.UseSession("t" + parent + i, i, Hour));
        });
        Assert.Equal(1, created); // one name, one winner
        var top = s.ChildrenOrderedBy(parent, "m_iScore", 100);
        // The expected order follows the scores 0 to 63. Sorting by key text would put k10 before
        // k2 and fail.
        Assert.Equal(Enumerable.Range(0, 64).Select(i => "k" + i), top.Select(r => r.Key));
    }

    [StoreFact]
    public void The_quota_counts_what_the_owner_holds_now_through_replacements_removals_and_developer_writes()
    {
        var s = Store;
        string owner = Id(), other = Id(), p = "R" + Guid.NewGuid().ToString("N")[..8];
        // Builds a JSON string of exactly the given size, counting its two quotes. The letters are
        // ASCII, so one character is one byte. Sizes start at 2, the empty JSON string.
        static string Text(int bytes) => "\"" + new string('r', bytes - 2) + "\"";
        Assert.True(s.SetOwnedNode(p + "a", owner, Text(400), owner, 1000));
        Assert.True(s.SetOwnedNode(p + "b", owner, Text(400), owner, 1000)); // 800
        Assert.False(s.SetOwnedNode(p + "c", owner, Text(300), owner, 1000)); // 1100: refused, nothing stored
        Assert.Null(s.GetNode(p + "c", owner));
        // The old 400 bytes are given back before the new 600 are counted: 800 - 400 + 600 = 1000,
        // which just fits. Counting both would give 1400 and a refusal.
        Assert.True(s.SetOwnedNode(p + "a", owner, Text(600), owner, 1000)); // a replaced: 1000
        Assert.False(s.SetOwnedNode(p + "c", owner, Text(2), owner, 1000));
        s.RemoveNode(p + "b", owner); // 600
        Assert.True(s.SetOwnedNode(p + "c", owner, Text(400), owner, 1000)); // 1000
        // This plain write carries no owner or quota, yet the row goes on counting for its owner
        // at its new size: 1000 - 400 + 100 = 700.
        s.SetNode(p + "c", owner, Text(100)); // a developer's rewrite of the owner's row: 700
        Assert.True(s.SetOwnedNode(p + "d", owner, Text(300), owner, 1000)); // 1000
        Assert.False(s.SetOwnedNode(p + "e", owner, Text(2), owner, 1000));
        // Another owner's rows count for that owner alone.
        Assert.True(s.SetOwnedNode(p + "a", other, Text(1000), other, 1000));
        Assert.False(s.SetOwnedNode(p + "b", other, Text(2), other, 1000));
    }

    [StoreFact]
    public void Writers_at_once_never_pass_a_quota_together()
    {
        var s = Store;
        string owner = Id();
        string text = "\"" + new string('q', 98) + "\""; // 100 bytes
        int nodes = 0, entries = 0;
        // Sixteen writers released together, twice for each kind, so checks and writes really do overlap.
        using var start = new Barrier(16);
        var writers = Enumerable.Range(0, 16).Select(t => new Thread(() =>
        {
            for (int round = 0; round < 2; round++)
            {
                // Gives every write its own key from 0 to 31: round 1 with thread 3 makes 19.
                // Nothing is replaced, so every stored item adds to the total.
                int i = round * 16 + t;
                start.SignalAndWait();
                if (s.SetOwnedNode("Q" + i, owner, text, owner, 1000)) Interlocked.Increment(ref nodes);
                start.SignalAndWait();
                if (s.PutCloudIfNewer(owner, new CloudEntry("k" + i, new string('c', 100), 1), 1000) == CloudPut.Stored) Interlocked.Increment(ref entries);
            }
        })).ToList();
        writers.ForEach(w => w.Start());
        writers.ForEach(w => w.Join());
        // Of 32 tries at 100 bytes each, exactly ten fit into 1000. Separate check and write steps
        // would let more through.
        Assert.Equal(10, nodes);
        // Ten again, although the nodes have already filled their 1000, so the two kinds have
        // separate quotas. An entry is measured by its text without the key, otherwise ten would
        // not fit.
        Assert.Equal(10, entries);
        var cloud = s.GetCloud(owner);
        // The numbers run from 1 to 10 without a gap, so refused entries did not use any up.
        Assert.Equal(Enumerable.Range(1, 10).Select(n => (long)n), cloud.Select(e => e.Seq).Order()); // each change its own number
    }

    [StoreFact]
    public void A_write_names_the_version_it_read_and_of_writers_from_one_version_only_one_gets_through()
    {
        var s = Store;
        string owner = Id();
        // A write that goes through only if the node still has the version given in read.
        // NodeWrite.Absent stands for having found no node.
        NodeWrite Own(string json, long read) => new("DATA_GAMECONPIG", owner, json) { OwnerId = owner, QuotaBytes = 1000, ExpectedVersion = read };
        Assert.Equal(new NodePut(NodePutOutcome.Stored, 1), s.PutNode(Own("{\"n\":1}", NodeWrite.Absent)));
        // A stale answer carries the version the store holds now, here 1, and leaves the stored
        // text alone.
        Assert.Equal(new NodePut(NodePutOutcome.Stale, 1), s.PutNode(Own("{\"n\":9}", NodeWrite.Absent))); // read nothing: can't write over it
        Assert.Equal(new NodePut(NodePutOutcome.Stale, 1), s.PutNode(Own("{\"n\":9}", 7)));
        Assert.Equal(new StoredNode("{\"n\":1}", 1), s.ReadNode("DATA_GAMECONPIG", owner));
        // Over the quota from the right version is the quota, not stale; the plain write still counts a version.
        Assert.Equal(NodePutOutcome.OverQuota, s.PutNode(Own("\"" + new string('x', 1200) + "\"", 1)).Outcome);
        s.SetNode("DATA_GAMECONPIG", owner, "{\"n\":2}");
        // The first write gave version 1 and the plain write gave 2. The refused writes in between
        // did not raise it.
        Assert.Equal(2, s.ReadNode("DATA_GAMECONPIG", owner)!.Value.Version);

        // Sixteen writers that all read version 2, released together: exactly one write lands.
        using var start = new Barrier(16);
        int stored = 0;
        var writers = Enumerable.Range(0, 16).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            // The first writer to get in moves the node to version 3, so the other fifteen no
            // longer match version 2 and are stale.
            if (s.PutNode(Own("{\"n\":" + (100 + t) + "}", 2)).Stored) Interlocked.Increment(ref stored);
        })).ToList();
        writers.ForEach(w => w.Start());
        writers.ForEach(w => w.Join());
        Assert.Equal(1, stored);
        Assert.Equal(3, s.ReadNode("DATA_GAMECONPIG", owner)!.Value.Version);

        // A removal names its version; a node removed since it was read is not made again by a stale write.
        Assert.Equal(NodePutOutcome.Stale, s.RemoveNodeAt("DATA_GAMECONPIG", owner, 2).Outcome);
        Assert.True(s.RemoveNodeAt("DATA_GAMECONPIG", owner, 3).Stored);
        Assert.Null(s.ReadNode("DATA_GAMECONPIG", owner));
        Assert.Equal(NodePutOutcome.Stale, s.PutNode(Own("{}", 3)).Outcome);
        Assert.Null(s.ReadNode("DATA_GAMECONPIG", owner));
    }

    [StoreFact]
    public void A_ranking_row_rises_by_the_league_entries_not_yet_spent_and_a_row_taken_spends_them()
    {
        var s = Store;
        string owner = Id();
        // A ranking write whose score may rise by at most 45 for each league entry the owner has
        // not spent yet. The score is given twice, in the JSON and in the rise, and the two must
        // agree.
        NodeWrite Row(int score, long read) => new("DATA_RANKING", owner, "{\"m_iScore\":" + score + "}")
        {
            OwnerId = owner, ExpectedVersion = read, Rise = new RankingRise(score, 45, 4500),
        };
        // With no entries recorded the allowed rise is 0, so even a first row with 1 point is
        // refused.
        Assert.Equal(NodePutOutcome.RiseTooHigh, s.PutNode(Row(1, NodeWrite.Absent)).Outcome);
        Assert.Null(s.ReadNode("DATA_RANKING", owner));
        for (int i = 0; i < 3; i++) s.RecordLeagueEntry(owner);
        Assert.Equal(3, s.FreshLeagueEntries(owner));
        // Three entries allow 3 × 45 = 135 points from nothing, so 136 is one too many. The
        // refusal reports the stored score, 0 as there is no row yet, and the three unspent
        // entries.
        var refused = s.PutNode(Row(136, NodeWrite.Absent));
        Assert.Equal((NodePutOutcome.RiseTooHigh, 0L, 3L), (refused.Outcome, refused.StoredScore, refused.FreshEntries));
        Assert.Equal(3, s.FreshLeagueEntries(owner)); // a refused row spends nothing
        // Exactly 135 is accepted, and the write spends all three entries. The next line finds
        // none left.
        Assert.True(s.PutNode(Row(135, NodeWrite.Absent)).Stored);
        Assert.Equal(0, s.FreshLeagueEntries(owner));
        // The row is at 135 with nothing left to spend, so a single point more is refused.
        Assert.Equal(NodePutOutcome.RiseTooHigh, s.PutNode(Row(136, 1)).Outcome);
        // A lower score needs no entries. The row goes to 20 points and version 2, the base for
        // the next rise.
        Assert.True(s.PutNode(Row(20, 1)).Stored); // a fall
        s.RecordLeagueEntry(owner);
        // 30 would be allowed with one entry, 20 + 45 = 65, so the refusal comes from the old
        // version. It must not spend the entry, which the next write needs.
        Assert.Equal(NodePutOutcome.Stale, s.PutNode(Row(30, 1)).Outcome); // the version is checked first
        Assert.True(s.PutNode(Row(65, 2)).Stored);
        // Version 3 comes from the three accepted scores, 135, 20 and 65. The refused ones left no
        // trace.
        Assert.Equal(new StoredNode("{\"m_iScore\":65}", 3), s.ReadNode("DATA_RANKING", owner));
    }
}
