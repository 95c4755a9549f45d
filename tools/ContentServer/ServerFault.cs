namespace ContentServer;

/// <summary>What the server does wrong to one kind of request.</summary>
public enum ServerFault
{
    None,

    /// <summary>Sends half of the body, then drops the connection.</summary>
    CutBody,

    /// <summary>Answers 500 Internal Server Error.</summary>
    Status500,

    /// <summary>Sends a body of the right length but other bytes.</summary>
    WrongBody,

    /// <summary>Reads the request and never answers.</summary>
    Silent,

    /// <summary>Answers 200 with a body that is not JSON.</summary>
    NotJson,
}

/// <summary>The kinds of request a fault can be set for.</summary>
public enum ServedKind
{
    Configuration,
    Manifest,
    Bundle,
    Token,
    Put,
}
