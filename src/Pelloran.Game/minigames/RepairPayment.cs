namespace Pelloran.Minigames;

/// <summary>
/// The size of one pay-in step on a repair lot, by the amount held and the cost still owed: big amounts pay in
/// big steps, so a lock or wreck of any size takes a short stand in the ring.
/// </summary>
public static class RepairPayment
{
    public const int D = 10;
    public const int H = 100;
    public const int K = 1000;
    public const int K10 = 10000;
    public const int K100 = 100000;
    public const int M = 1000000;

    /// <summary>The coin step against a lock; 0 when nothing is held (a negative saved amount pays nothing either).</summary>
    public static int CoinStep(int coin, int cost)
    {
        if (coin <= 0 || cost <= 0) return 0;
        if (coin > M && cost > M) return K;
        if (coin > K && cost > K) return H;
        if (coin <= H || cost <= H) return 1;
        return D;
    }

    /// <summary>The scrap step against a wreck; 0 when nothing is held.</summary>
    public static int ScrapStep(int scrap, int cost)
    {
        if (scrap <= 0 || cost <= 0) return 0;
        if (scrap > M && cost > M) return M;
        if (scrap > K100 && cost > K100) return K100;
        if (scrap > K10 && cost > K10) return K10;
        if (scrap > K && cost > K) return K;
        if (scrap > H && cost > H) return H;
        if (scrap <= D || cost <= D) return 1;
        return D;
    }

    /// <summary>Takes one step from both amounts, neither going below 0.</summary>
    public static (int Held, int Cost) Pay(int held, int cost, int step) =>
        (Math.Max(0, held - step), Math.Max(0, cost - step));
}
