namespace MV.Avg;

/// <summary>Marks an object that owns loaded assets; <see cref="LoadManager"/> keys its slots by the owner's identity.</summary>
public interface IAssetUser
{
}

/// <summary>A named owner of loaded assets, for code that has no component of its own to own them.</summary>
public sealed class AssetUser(string userName) : IAssetUser
{
    public readonly string UserName = userName;

    public override string ToString() => UserName;
}
