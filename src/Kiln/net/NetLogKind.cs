/*
 * Marks a log line as either information or an error.
 */
namespace Kiln.Net;

internal enum NetLogKind
{
    Info,
    Error,
}
