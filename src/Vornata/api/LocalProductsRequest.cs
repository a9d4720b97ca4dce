/*
 * Builds the purchase of one local product (080002) and, in the same array, a request for the
 * product list (080001), so that one reply can bring the updated list.
 */
namespace Vornata.Api;

[WireArray]
public class LocalProductsRequest
{
    [WireIndex(0)] public LocalProductsProductKeyParams? request080002 { get; set; } = new();
    [WireIndex(1)] public LocalProductsParams? request080001 { get; set; } = new();
    [WireIndex(2)] public RequestCommon? common { get; set; } = new();

    public void SetProductKey(string? productKey) => (request080002 ??= new()).product_key = productKey;
    public void SetProductNum(int count) => (request080002 ??= new()).product_num = DecimalText.Of(count);

    public void SetDramaId(int dramaId)
    {
        string text = DecimalText.Of(dramaId);
        (request080002 ??= new()).drama_id = text;
        (request080001 ??= new()).drama_id = text;
    }

    /// <summary>
    /// Both parts get the episode, unlike loading progress, where the list request is sent with
    /// episode "0".
    /// </summary>
    public void SetEpisodeId(int episodeId)
    {
        string text = DecimalText.Of(episodeId);
        (request080002 ??= new()).episode_id = text;
        (request080001 ??= new()).episode_id = text;
    }

    /// <summary>
    /// Only the purchase names a chapter.
    /// </summary>
    public void SetChapterId(int chapter) => (request080002 ??= new()).chapter_id = DecimalText.Of(chapter);
}
