/*
 * Checks that mail headers and mail details are read from a DataObject by key, with missing keys
 * giving empty values instead of exceptions. The records are built straight from JSON, with no
 * store or scene, so the class needs no shared collection.
 */
using Common;
using Networking;

namespace Client.Tests.DataLayer;

public class ListRecordTests
{
    [Fact]
    public void A_mail_header_reads_its_keys_and_missing_ones_give_empty_values()
    {
        var mail = new MailUnitItem(DataObject.ParseJson(
            """{"MailId":"m1","Title":"mail_title","SenderId":"u9","Ts":1700000000123,"IsRecv":false,"IsDel":false,"GiftCount":2,"IsRead":true}""")!);
        Assert.Equal(("m1", "mail_title", "u9", 1700000000123L, 2, true), (mail.MailId, mail.Title, mail.SenderId, mail.Ts, mail.GiftCount, mail.IsRead));
        Assert.False(mail.IsSelect);

        var empty = new MailUnitItem(new DataObject());
        Assert.Equal((null, 0L, 0, false), (empty.MailId, empty.Ts, empty.GiftCount, empty.IsRecv));
    }

    [Fact]
    public void A_mail_detail_counts_the_gifts_it_lists_not_the_stored_count()
    {
        var detail = new MailBaseItem(DataObject.ParseJson(
            """{"MailId":"m1","GiftCount":5,"Content":"mail_body","Replaces":[{"Key":"$name","Value":"Bo"}],"Gifts":[{"Type":1,"Value":100},{"Type":2,"Value":3}]}""")!);
        // The document says 5 but lists two gifts, and the list wins. Assigning 9 afterwards
        // changes nothing, because the count follows the list.
        Assert.Equal(2, detail.GiftCount);
        detail.GiftCount = 9;
        Assert.Equal(2, detail.GiftCount);
        Assert.Equal(("$name", "Bo"), (detail.Replaces[0].Key, detail.Replaces[0].Value));
        Assert.Equal(GiftType.Gem, detail.Gifts[1].GiftType);

        // With no Gifts key the count is 0 even though the document claims 1, and Replaces is an
        // empty list that can be read without a null check.
        var bare = new MailBaseItem(DataObject.ParseJson("""{"MailId":"m2","GiftCount":1}""")!);
        Assert.Equal(0, bare.GiftCount);
        Assert.Empty(bare.Replaces);
    }
}
