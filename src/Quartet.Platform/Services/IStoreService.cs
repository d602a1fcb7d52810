namespace Quartet.Platform.Services;

/// <summary>The platform store for consumable products, bought by product name.</summary>
public interface IStoreService
{
    /// <summary>False while the store cannot take a purchase (no connection, not set up).</summary>
    bool IsReady { get; }

    /// <summary>Starts a purchase; <paramref name="completed"/> gets the product name once it is paid for, possibly later.</summary>
    void Purchase(string productName, Action<string> completed);
}
