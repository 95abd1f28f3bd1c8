#!/usr/bin/env python3
"""A voice-message service for local runs and tests, on a loopback address.

    POST /key        {"appID", "appKey", "openID"} -> 200 when the app is known, 403 otherwise
    POST /upload     voice bytes                  -> {"fileid": text}
    GET  /file/<id>  -> the bytes uploaded under that id, 404 when unknown
    POST /stt/<id>   -> {"text": text}

Voice bytes are gzip of unsigned 8-bit mono samples at 8000 Hz. Speech to text runs pocketsphinx
(Debian packages pocketsphinx and pocketsphinx-en-us) when installed; otherwise it answers the fixed
text FALLBACK_TEXT, so a caller always gets an answer. Uses the Python standard library only.

The first line on stdout is "listening on 127.0.0.1:PORT". Keys are never written to the log.
"""

import argparse
import gzip
import io
import json
import os
import shutil
import struct
import subprocess
import sys
import tempfile
import threading
import uuid
import wave
from http.server import BaseHTTPRequestHandler, ThreadingHTTPServer
from urllib.parse import unquote

FALLBACK_TEXT = "(speech to text unavailable: install pocketsphinx and pocketsphinx-en-us)"
MODEL_DIR = "/usr/share/pocketsphinx/model/en-us"
MAX_BODY = 8 * 1024 * 1024
MAX_SAMPLES = 2 * 1024 * 1024


class Store:
    """Uploaded messages by file id, kept in memory."""

    def __init__(self):
        self.lock = threading.Lock()
        self.files = {}

    def add(self, data):
        file_id = uuid.uuid4().hex
        with self.lock:
            self.files[file_id] = data
        return file_id

    def get(self, file_id):
        with self.lock:
            return self.files.get(file_id)


def samples_of(voice):
    """The unsigned 8-bit samples of voice bytes; ValueError when they are not gzip or too long."""
    try:
        with gzip.GzipFile(fileobj=io.BytesIO(voice)) as stream:
            data = stream.read(MAX_SAMPLES + 1)
    except (OSError, EOFError) as error:
        raise ValueError("not gzip: " + str(error)) from error
    if len(data) > MAX_SAMPLES:
        raise ValueError("longer than %d samples" % MAX_SAMPLES)
    return data



def write_wav16k(samples, path):
    """8 kHz unsigned bytes to a 16 kHz 16-bit mono WAV, by linear interpolation."""
    out = bytearray()
    count = len(samples)
    for i in range(count):
        a = (samples[i] - 127) * 256
        b = (samples[i + 1] - 127) * 256 if i + 1 < count else a
        out += struct.pack("<hh", _clamp(a), _clamp((a + b) // 2))
    with wave.open(path, "wb") as target:
        target.setnchannels(1)
        target.setsampwidth(2)
        target.setframerate(16000)
        target.writeframes(bytes(out))


def _clamp(value):
    return max(-32768, min(32767, value))


def recognizer():
    """The pocketsphinx command line when the program and its English model are installed, else None."""
    program = shutil.which("pocketsphinx_continuous")
    if program is None or not os.path.isdir(MODEL_DIR):
        return None
    return [program,
            "-hmm", os.path.join(MODEL_DIR, "en-us"),
            "-lm", os.path.join(MODEL_DIR, "en-us.lm.bin"),
            "-dict", os.path.join(MODEL_DIR, "cmudict-en-us.dict"),
            "-logfn", os.devnull]


def speech_to_text(voice, timeout):
    command = recognizer()
    if command is None:
        return FALLBACK_TEXT
    samples = samples_of(voice)
    with tempfile.TemporaryDirectory(prefix="voice-stt-") as folder:
        path = os.path.join(folder, "message.wav")
        write_wav16k(samples, path)
        done = subprocess.run(command + ["-infile", path], capture_output=True, text=True, timeout=timeout, check=False)
    if done.returncode != 0:
        raise RuntimeError("pocketsphinx exited with %d" % done.returncode)
    return " ".join(line.strip() for line in done.stdout.splitlines() if line.strip())


class Handler(BaseHTTPRequestHandler):
    protocol_version = "HTTP/1.1"
    server_version = "VoiceService/1"

    def log_message(self, format, *args):
        # The request line only: bodies (and so app keys) never reach the log.
        if self.server.verbose:
            sys.stderr.write("%s %s\n" % (self.command, self.path.split("?")[0]))

    def do_POST(self):
        body = self._body()
        if body is None:
            return
        path = self.path.split("?")[0]
        if path == "/key":
            self._key(body)
        elif path == "/upload":
            if len(body) == 0:
                self._json(400, {"error": "empty upload"})
                return
            self._json(200, {"fileid": self.server.store.add(body)})
        elif path.startswith("/stt/"):
            self._stt(unquote(path[len("/stt/"):]))
        else:
            self._json(404, {"error": "no such operation"})

    def do_GET(self):
        path = self.path.split("?")[0]
        if not path.startswith("/file/"):
            self._json(404, {"error": "no such operation"})
            return
        data = self.server.store.get(unquote(path[len("/file/"):]))
        if data is None:
            self._json(404, {"error": "no such file"})
            return
        self._send(200, "application/octet-stream", data)

    def _key(self, body):
        try:
            request = json.loads(body.decode("utf-8"))
            app_id, app_key = str(request["appID"]), str(request["appKey"])
            str(request["openID"])
        except (ValueError, KeyError, TypeError):
            self._json(400, {"error": "the key request needs appID, appKey and openID"})
            return
        apps = self.server.apps
        if apps is None or apps.get(app_id) == app_key:
            self._json(200, {})
        else:
            self._json(403, {"error": "unknown app or key"})

    def _stt(self, file_id):
        data = self.server.store.get(file_id)
        if data is None:
            self._json(404, {"error": "no such file"})
            return
        try:
            text = speech_to_text(data, self.server.stt_timeout)
        except ValueError as error:
            self._json(400, {"error": "not a voice message: " + str(error)})
            return
        except (RuntimeError, OSError, subprocess.TimeoutExpired) as error:
            self._json(500, {"error": "speech to text failed: " + str(error)})
            return
        self._json(200, {"text": text})

    def _body(self):
        length = self.headers.get("Content-Length")
        if length is None or not length.isdigit() or int(length) > MAX_BODY:
            self._json(411 if length is None else 413, {"error": "a body needs a Content-Length up to %d" % MAX_BODY})
            return None
        return self.rfile.read(int(length))

    def _json(self, status, value):
        self._send(status, "application/json", json.dumps(value).encode("utf-8"))

    def _send(self, status, content_type, data):
        self.send_response(status)
        self.send_header("Content-Type", content_type)
        self.send_header("Content-Length", str(len(data)))
        self.end_headers()
        self.wfile.write(data)


def read_apps(items):
    """APPID=KEY pairs; none means every app is accepted."""
    if not items:
        return None
    apps = {}
    for item in items:
        app_id, sep, key = item.partition("=")
        if not sep:
            raise SystemExit("Failed to read option '--app %s': use APPID=KEY." % item)
        apps[app_id] = key
    return apps


def main():
    parser = argparse.ArgumentParser(description="Voice-message service on a loopback address.")
    parser.add_argument("--port", type=int, default=0, help="port on 127.0.0.1 (0 = any free port)")
    parser.add_argument("--app", action="append", help="APPID=KEY accepted by /key; repeatable; none accepts every app")
    parser.add_argument("--stt-timeout", type=float, default=30.0, help="seconds one transcription may take")
    parser.add_argument("--verbose", action="store_true", help="log each request line to stderr")
    options = parser.parse_args()

    server = ThreadingHTTPServer(("127.0.0.1", options.port), Handler)
    server.daemon_threads = True
    server.store = Store()
    server.apps = read_apps(options.app)
    server.stt_timeout = options.stt_timeout
    server.verbose = options.verbose
    print("listening on 127.0.0.1:%d" % server.server_address[1], flush=True)
    try:
        server.serve_forever()
    except KeyboardInterrupt:
        pass
    finally:
        server.server_close()


if __name__ == "__main__":
    main()
