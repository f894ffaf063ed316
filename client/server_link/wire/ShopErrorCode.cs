namespace Common;

/// <summary>The "e" of every shop reply (packs, chests and store purchases); the stand-in server answers the same codes.</summary>
public enum ShopErrorCode
{
    Ok = 0,
    IdInvalid = 1,
    UserDoesNotEnoughGem = 2,
    UserDoesNotEnoughXGem = 3,
    ReceiptInvalid = 4,
    CanNotReceiveNow = 5,
}
