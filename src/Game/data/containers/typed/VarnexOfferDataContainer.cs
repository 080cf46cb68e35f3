/*
 * Gives GenericContainer a concrete type for holding VarnexOfferData entries.
 */
using Fennick.Configs.VarnexOffers;

namespace Fennick.Configs.Containers;

public class VarnexOfferDataContainer : GenericContainer<VarnexOfferData> { }
