namespace Bhabhi.Server.Cluster;

/// <summary>How the nodes of a cluster find each other.</summary>
public enum ClusterMode
{
    /// <summary>One node, no cluster (the default): nothing of this folder runs.</summary>
    None = 0,

    /// <summary>
    /// Nodes on one machine, for development: the node whose silo port is <see cref="ClusterNodeOptions.PrimarySiloPort"/>
    /// keeps the membership and must stay up (it refuses to start again while the others run; if it
    /// dies, its rooms leave the others' lobbies and new rooms fail until the cluster is started anew).
    /// </summary>
    Localhost = 1,

    /// <summary>Nodes on several machines, membership kept in Redis (<see cref="ClusterNodeOptions.Redis"/>).</summary>
    Redis = 2,
}

/// <summary>A room server node's place in a cluster (<c>--cluster localhost|redis</c> and the switches beside it).</summary>
public sealed class ClusterNodeOptions
{
    public ClusterMode Mode { get; set; } = ClusterMode.None;

    /// <summary>The cluster's name: nodes with another one never meet.</summary>
    public string ClusterId { get; set; } = "bhabhi";

    /// <summary>The port the node's silo talks to the other silos on.</summary>
    public int SiloPort { get; set; } = 11111;

    /// <summary>Localhost clustering: the silo port of the node that keeps the membership (the first one started).</summary>
    public int PrimarySiloPort { get; set; } = 11111;

    /// <summary>The IP address the other silos reach this one at (empty: 127.0.0.1 on one machine, this machine's first address with Redis).</summary>
    public string AdvertisedAddress { get; set; } = "";

    /// <summary>Redis clustering: the connection string (host:port[,password=...]).</summary>
    public string Redis { get; set; } = "127.0.0.1:6379";

    /// <summary>
    /// A PKCS #12 (.pfx) file with the cluster's certificate and its key. Every node has the same
    /// one: the silo port speaks TLS and takes only nodes that show that certificate, so a process
    /// without it cannot join (empty: no TLS, which redis mode refuses unless
    /// <see cref="AllowUnauthenticatedNodes"/>). Make one with
    /// <c>openssl req -x509 -newkey rsa:2048 -nodes -days 3650 -subj /CN=bhabhi-cluster -keyout k.pem -out c.pem; openssl pkcs12 -export -inkey k.pem -in c.pem -out cluster.pfx</c>.
    /// </summary>
    public string Certificate { get; set; } = "";

    /// <summary>The certificate file's password (empty: none). Give it in the environment (BHABHI_RoomServer__Cluster__CertificatePassword), where other users cannot read it; it is never logged.</summary>
    public string CertificatePassword { get; set; } = "";

    /// <summary>Redis mode without a cluster certificate: whatever reaches the silo port joins the cluster. Only for a network no one else can reach.</summary>
    public bool AllowUnauthenticatedNodes { get; set; }

    /// <summary>Whether <c>/health</c> shows the nodes' silo addresses (the port they talk to each other on); off, it shows only their public addresses.</summary>
    public bool HealthShowsNodes { get; set; }

    /// <summary>The WebSocket address clients are sent to for this node's rooms (empty: the address it listens on).</summary>
    public string PublicAddress { get; set; } = "";

    /// <summary>How often a node asks the cluster's room list what changed (the lobby's delay between nodes).</summary>
    public TimeSpan ListInterval { get; set; } = TimeSpan.FromMilliseconds(200);

    /// <summary>A silo that has not answered a probe for this long is suspected; a few missed probes declare it dead.</summary>
    public TimeSpan ProbeTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>A node shutting down cleanly takes no new rooms and waits this long at most for its tables to finish.</summary>
    public TimeSpan DrainTimeout { get; set; } = TimeSpan.FromMinutes(10);

    public bool Enabled => Mode != ClusterMode.None;

    public ClusterNodeOptions Copy() => (ClusterNodeOptions)MemberwiseClone();
}
