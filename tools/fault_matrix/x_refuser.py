#!/usr/bin/env python3
"""A display that lets its first client through to a real X server and shuts the door on every later one,
as a server resetting under a second client does. Usage: x_refuser.py FAKE_DISPLAY_NUMBER REAL_DISPLAY_NUMBER"""
import os
import signal
import socket
import sys
import threading


def pump(a, b):
    try:
        while True:
            data = a.recv(65536)
            if not data:
                break
            b.sendall(data)
    except OSError:
        pass
    finally:
        for s in (a, b):
            try:
                s.shutdown(socket.SHUT_RDWR)
            except OSError:
                pass


def main():
    fake, real = sys.argv[1], sys.argv[2]
    path = f"/tmp/.X11-unix/X{fake}"
    if os.path.exists(path):
        os.unlink(path)
    server = socket.socket(socket.AF_UNIX, socket.SOCK_STREAM)
    server.bind(path)
    server.listen(8)
    signal.signal(signal.SIGTERM, lambda *_: sys.exit(0))
    print("ready", flush=True)
    served = 0
    try:
        while True:
            client, _ = server.accept()
            served += 1
            if served > 1:
                client.close()
                continue
            upstream = socket.socket(socket.AF_UNIX, socket.SOCK_STREAM)
            upstream.connect(f"/tmp/.X11-unix/X{real}")
            threading.Thread(target=pump, args=(client, upstream), daemon=True).start()
            threading.Thread(target=pump, args=(upstream, client), daemon=True).start()
    finally:
        os.unlink(path)


if __name__ == "__main__":
    main()
